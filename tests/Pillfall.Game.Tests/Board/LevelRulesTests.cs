using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Xunit;

namespace Pillfall.Game.Tests.Board;

public sealed class LevelRulesTests
{
    [Theory]
    // level, free rows at the top, viruses on the default 8 × 16 board
    [InlineData(-3, 5, -6)] // nothing is placed for a count of 0 or less
    [InlineData(0, 5, 0)]
    [InlineData(1, 5, 2)]
    [InlineData(9, 5, 18)]
    [InlineData(10, 4, 20)]
    [InlineData(14, 4, 28)]
    [InlineData(15, 3, 30)]
    [InlineData(19, 3, 38)]
    [InlineData(20, 2, 40)]
    [InlineData(21, 2, 41)]
    [InlineData(30, 2, 50)]
    [InlineData(40, 2, 60)]
    [InlineData(600, 2, 60)]
    public void Level_sets_the_free_rows_at_the_top_and_the_virus_count(int level, int freeRows, int count)
    {
        Assert.Equal(freeRows, LevelRules.FreeRowsAtTop(level));
        Assert.Equal(freeRows + 1, LevelRules.MinBoardHeight(level));
        Assert.Equal(count, LevelRules.VirusCount(level, 8, 16));
        Assert.Equal(8 * (16 - freeRows), LevelRules.VirusArea(level, 8, 16));
    }

    [Theory]
    // level, board width and height, viruses: the area caps the count
    [InlineData(25, 8, 7, 40)] // 45 wanted, 8 × 5 cells
    [InlineData(1, 1, 6, 1)] // 2 wanted, one cell
    [InlineData(60, 8, 16, 60)] // 112 cells, no cap
    public void The_count_is_capped_by_the_virus_area(int level, int width, int height, int count) =>
        Assert.Equal(count, LevelRules.VirusCount(level, width, height));

    [Theory]
    [InlineData(Difficulty.LOW, 625f)]
    [InlineData(Difficulty.MID, 500f)]
    [InlineData(Difficulty.HI, 250f)]
    [InlineData(Difficulty.NONE, 625f)] // no speed of its own: the slowest
    public void Each_speed_has_its_tick_period(Difficulty difficulty, float millis) =>
        Assert.Equal(millis, LevelRules.TickRateMillis(difficulty));
}
