using Pillfall.Game.Board;
namespace Pillfall.Game.Board.Rules;

/// <summary>
/// One piece of a <see cref="Round"/>: a virus or a pill half, its colour, its cell and, for a half, the other
/// half it is joined to until either goes. Plain data: the scene's pieces are only its views.
/// </summary>
public sealed class RoundPiece : IBoardPiece
{
    public RoundPiece(int id, GameColor color, bool isVirus, int x, int y)
    {
        Id = id;
        Color = color;
        IsVirus = isVirus;
        X = x;
        Y = y;
    }

    /// <summary>Order of making within the round, so views and hashes can name a piece.</summary>
    public int Id { get; }

    /// <summary>Its colour (a drawn set-up may repaint a pill still in the preview box).</summary>
    public GameColor Color { get; set; }

    public bool IsVirus { get; }

    public int X { get; internal set; }

    public int Y { get; internal set; }

    /// <summary>The other half it was made with; null for a virus.</summary>
    public RoundPiece? Mate { get; internal set; }

    /// <summary>Its other half is gone (burst, or dropped over the top): it stays a lone half for good.</summary>
    public bool Single { get; internal set; }

    /// <summary>False once burst or dropped; such a piece reads as an empty cell at once.</summary>
    public bool OnBoard { get; internal set; } = true;

    (int X, int Y) IBoardPiece.Cell => (X, Y);

    IBoardPiece? IBoardPiece.Partner => !Single && Mate is { OnBoard: true } m ? m : null;

    internal void MoveTo(int x, int y)
    {
        X = x;
        Y = y;
    }
}
