using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Xunit;

namespace Pillfall.Game.Tests.Board;

public sealed class LevelProgressTests
{
    [Theory]
    // open level, won level, open level after
    [InlineData(50, 10, 50)] // a replay of an earlier level opens nothing
    [InlineData(50, 50, 51)]
    [InlineData(1, 3, 4)]
    [InlineData(20, 19, 20)]
    [InlineData(20, 20, 21)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)] // nothing past the last level, and never a wrap below it
    public void Winning_opens_the_next_level_only_when_it_is_higher(int unlocked, int won, int after) =>
        Assert.Equal(after, LevelProgress.AfterWin(unlocked, won));
}
