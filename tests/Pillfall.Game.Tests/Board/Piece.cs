using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Tests.Board;

/// <summary>A board piece with no scene: a colour, a cell, a kind, and for a pill half its partner.</summary>
public sealed class Piece : IBoardPiece
{
    public Piece(GameColor color, int x, int y, bool virus)
    {
        Color = color;
        Cell = (x, y);
        IsVirus = virus;
    }

    public GameColor Color { get; }
    public bool IsVirus { get; }
    public bool OnBoard { get; set; } = true;
    public (int X, int Y) Cell { get; set; }
    public Piece? Partner { get; set; }

    IBoardPiece? IBoardPiece.Partner => Partner is { OnBoard: true } p ? p : null;

    public override string ToString() => $"{(IsVirus ? "virus" : "half")} {Color} at {Cell}";
}
