using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Xunit;
using Position = Pillfall.Game.Board.PillHolder.Position;

namespace Pillfall.Game.Tests.Board;

public sealed class GravityTests
{
    public static TheoryData<string, Position, int, int, bool> Supports => new()
    {
        { "virus under right", Position.LEFTRIGHT, 2, 1, false },
        { "air under both", Position.LEFTRIGHT, 2, 1, true },
        { "upright on the floor", Position.BOTTOMTOP, 4, 0, false },
        { "upright over air", Position.BOTTOMTOP, 4, 1, true },
        { "upright over a virus", Position.TOPBOTTOM, 6, 1, false },
        { "lying on the floor", Position.RIGHTLEFT, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Supports))]
    public void Pills_fall_when_nothing_holds_them(string name, Position position, int x, int y, bool falls)
    {
        var g = new PieceGrid();
        if (name == "virus under right") g.Virus(GameColor.RED, x + 1, y - 1);
        if (name == "upright over a virus") g.Virus(GameColor.RED, x, y - 1);
        var (main, _) = g.Pill(x, y, position);
        var falling = new List<Piece>();

        Gravity.FindLoose(g.Cells, g.Width, g.Height, falling);

        Assert.Equal(falls ? 2 : 0, falling.Count);
        if (falls) Assert.Contains(main, falling);
    }

    [Theory]
    // what stands under a lone half at (3, 5): nothing, a virus, a half not falling, a half listed as falling
    [InlineData("empty", true)]
    [InlineData("virus", false)]
    [InlineData("half", false)]
    [InlineData("falling half", true)]
    public void A_half_falls_onto_an_empty_cell_or_a_half_that_falls_too(string below, bool falls)
    {
        var g = new PieceGrid();
        var falling = new List<Piece>();
        switch (below)
        {
            case "virus": g.Virus(GameColor.RED, 3, 4); break;
            case "half": g.Single(GameColor.RED, 3, 4); break;
            case "falling half": falling.Add(g.Single(GameColor.RED, 3, 4)); break;
        }

        Assert.Equal(falls, Gravity.CanFall(g.Cells, falling, 3, 5));
    }

    [Fact]
    public void A_stack_of_halves_falls_together_and_lower_halves_move_first()
    {
        var g = new PieceGrid();
        g.Virus(GameColor.BLUE, 0, 0);
        var upright = g.Pill(3, 2, Position.BOTTOMTOP, GameColor.RED, GameColor.YELLOW);
        var lying = g.Pill(3, 4, Position.LEFTRIGHT, GameColor.BLUE, GameColor.RED);
        var lone = g.Single(GameColor.YELLOW, 4, 5);
        var falling = new List<Piece>();

        Gravity.FindLoose(g.Cells, g.Width, g.Height, falling);

        Assert.Equal([upright.Main, upright.Secondary, lying.Main, lying.Secondary, lone], falling);
        Gravity.Drop(g.Cells, falling);
        foreach (var p in falling) p.Cell = (p.Cell.X, p.Cell.Y - 1);
        Assert.Same(upright.Main, g.Cells[3, 1]);
        Assert.Same(upright.Secondary, g.Cells[3, 2]);
        Assert.Same(lying.Main, g.Cells[3, 3]);
        Assert.Same(lying.Secondary, g.Cells[4, 3]);
        Assert.Same(lone, g.Cells[4, 4]);
        Assert.Null(g.Cells[4, 5]);
    }

    [Fact]
    public void A_half_whose_partner_is_gone_falls_alone()
    {
        var g = new PieceGrid();
        var (main, secondary) = g.Pill(2, 3, Position.LEFTRIGHT);
        g.Virus(GameColor.RED, 3, 2); // under the secondary half
        secondary.OnBoard = false;
        g.Cells[3, 3] = null;
        var falling = new List<Piece>();

        Gravity.FindLoose(g.Cells, g.Width, g.Height, falling);

        Assert.Equal([main], falling);
    }
}
