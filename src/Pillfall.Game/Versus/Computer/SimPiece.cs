using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Versus.Computer;

/// <summary>A piece of the computer's trial board: a copy of a round's piece the board rules can run on.</summary>
public sealed class SimPiece : IBoardPiece
{
    public GameColor Color { get; set; }
    public bool IsVirus { get; set; }
    public bool OnBoard { get; set; }
    public int X { get; set; }
    public int Y { get; set; }
    public SimPiece? Mate { get; set; }

    (int X, int Y) IBoardPiece.Cell => (X, Y);

    IBoardPiece? IBoardPiece.Partner => Mate is { OnBoard: true } m ? m : null;
}
