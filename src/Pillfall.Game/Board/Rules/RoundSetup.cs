using Pillfall.Game.Board;
namespace Pillfall.Game.Board.Rules;

/// <summary>Boards set up by hand rather than by the level's placement: tests, and a drawn board to replay.</summary>
public static class RoundSetup
{
    /// <summary>Puts a virus on a cell and counts it, as placement would (no event: the caller makes its view).</summary>
    public static RoundPiece PutVirus(this Round round, GameColor color, int x, int y)
    {
        var virus = round.NewPiece(color, true, x, y);
        round.Cells[x, y] = virus;
        round.VirusesLeft++;
        return virus;
    }

    /// <summary>A pill's two halves at these cells, joined; when <paramref name="settled"/>, in the grid where it has the cells.</summary>
    public static (RoundPiece Main, RoundPiece Secondary) PutPill(this Round round, (int X, int Y) main, (int X, int Y) secondary, GameColor mainColor, GameColor secondaryColor, bool settled)
    {
        var m = round.NewPiece(mainColor, false, main.X, main.Y);
        var s = round.NewPiece(secondaryColor, false, secondary.X, secondary.Y);
        m.Mate = s;
        s.Mate = m;
        if (!settled) return (m, s);
        if (round.InBoard(m.X, m.Y)) round.Cells[m.X, m.Y] = m;
        if (round.InBoard(s.X, s.Y)) round.Cells[s.X, s.Y] = s;
        return (m, s);
    }

    /// <summary>Takes a half out as a burst would, leaving its other half single.</summary>
    public static void TakeOut(this Round round, RoundPiece piece)
    {
        if (round.InBoard(piece.X, piece.Y) && ReferenceEquals(round.Cells[piece.X, piece.Y], piece)) round.Cells[piece.X, piece.Y] = null;
        if (piece.IsVirus && piece.OnBoard) round.VirusesLeft--;
        round.Remove(piece);
    }

    /// <summary>Makes these halves the pill under control, arranged as given.</summary>
    public static PillMotion PutActive(this Round round, RoundPiece main, RoundPiece secondary, PillHolder.Position position = PillHolder.Position.LEFTRIGHT, bool controllable = true)
    {
        round.Active = new PillMotion(main, secondary, round.IsSquareFree) { Position = position, Controllable = controllable };
        return round.Active;
    }
}
