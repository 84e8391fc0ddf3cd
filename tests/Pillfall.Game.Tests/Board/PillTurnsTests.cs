using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Xunit;
using Position = Pillfall.Game.Board.PillHolder.Position;

namespace Pillfall.Game.Tests.Board;

public sealed class PillTurnsTests
{
    [Theory]
    // way, from, to, first try (main dx, dy, secondary dx, dy), whether a second try exists
    [InlineData(true, Position.LEFTRIGHT, Position.TOPBOTTOM, 0, 1, -1, 0, false)]
    [InlineData(true, Position.BOTTOMTOP, Position.LEFTRIGHT, 0, 0, 1, -1, true)]
    [InlineData(true, Position.RIGHTLEFT, Position.BOTTOMTOP, -1, 0, 0, 1, false)]
    [InlineData(true, Position.TOPBOTTOM, Position.RIGHTLEFT, 1, -1, 0, 0, true)]
    [InlineData(false, Position.LEFTRIGHT, Position.BOTTOMTOP, 0, 0, -1, 1, false)]
    [InlineData(false, Position.BOTTOMTOP, Position.RIGHTLEFT, 1, 0, 0, -1, true)]
    [InlineData(false, Position.RIGHTLEFT, Position.TOPBOTTOM, -1, 1, 0, 0, false)]
    [InlineData(false, Position.TOPBOTTOM, Position.LEFTRIGHT, 0, -1, 1, 0, true)]
    public void Each_way_and_arrangement_has_its_turn(bool clockwise, Position from, Position to, int mdx, int mdy, int sdx, int sdy, bool secondTry)
    {
        var turn = PillTurns.For(clockwise, from);

        Assert.Equal(to, turn.To);
        Assert.Equal(new PillTurns.Offsets(mdx, mdy, sdx, sdy), turn.Tries[0]);
        Assert.Equal(secondTry ? 2 : 1, turn.Tries.Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Four_turns_one_way_come_back_to_the_start_and_no_try_lifts_the_pill_past_the_cell_above(bool clockwise)
    {
        var at = Position.LEFTRIGHT;
        for (var i = 0; i < 4; i++)
        {
            var turn = PillTurns.For(clockwise, at);
            Assert.All(turn.Tries, t => Assert.True(t.MainDy <= 1 && t.SecondaryDy <= 1));
            at = turn.To;
        }
        Assert.Equal(Position.LEFTRIGHT, at);
    }
}
