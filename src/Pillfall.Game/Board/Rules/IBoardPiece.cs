using Pillfall.Game.Board;
namespace Pillfall.Game.Board.Rules;

/// <summary>
/// What the board rules ask of a piece, so that matching and gravity run on any grid: the scene's pieces,
/// or plain test pieces with no scene at all.
/// </summary>
public interface IBoardPiece
{
    GameColor Color { get; }

    bool IsVirus { get; }

    /// <summary>False once the piece is gone: a destroyed piece reads as an empty cell at once.</summary>
    bool OnBoard { get; }

    /// <summary>The cell the piece stands in (its position, truncated).</summary>
    (int X, int Y) Cell { get; }

    /// <summary>The other half of its pill while both are on the board and this one is not single; otherwise null.</summary>
    IBoardPiece? Partner { get; }
}
