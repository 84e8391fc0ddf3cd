using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Position = Pillfall.Game.Board.PillHolder.Position;

namespace Pillfall.Game.Tests.Board;

/// <summary>A grid of plain pieces, filled by hand, for the board rules' tables (no host, no scene, no sound).</summary>
public sealed class PieceGrid
{
    public PieceGrid(int width = 8, int height = 16)
    {
        Width = width;
        Height = height;
        Cells = new Piece?[width, height];
    }

    public int Width { get; }
    public int Height { get; }
    public Piece?[,] Cells { get; }

    public Piece Virus(GameColor color, int x, int y) => Cells[x, y] = new Piece(color, x, y, virus: true);

    public Piece Single(GameColor color, int x, int y) => Cells[x, y] = new Piece(color, x, y, virus: false);

    /// <summary>A settled pill, (x, y) its lower-left cell; returns its main and secondary halves.</summary>
    public (Piece Main, Piece Secondary) Pill(int x, int y, Position position, GameColor main = GameColor.RED, GameColor secondary = GameColor.BLUE)
    {
        var (mc, sc) = position switch
        {
            Position.LEFTRIGHT => ((x, y), (x + 1, y)),
            Position.BOTTOMTOP => ((x, y), (x, y + 1)),
            Position.RIGHTLEFT => ((x + 1, y), (x, y)),
            _ => ((x, y + 1), (x, y)),
        };
        var m = Single(main, mc.Item1, mc.Item2);
        var s = Single(secondary, sc.Item1, sc.Item2);
        m.Partner = s;
        s.Partner = m;
        return (m, s);
    }
}
