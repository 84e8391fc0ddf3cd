using Pillfall.Game.Board;
using Xunit;
using Position = Pillfall.Game.Board.PillHolder.Position;

namespace Pillfall.Game.Tests.Board;

/// <summary>The board controller answers through the rule classes: one scene each for its level rules, its lines and its gravity.</summary>
public sealed class BoardRulesInUseTests
{
    [Theory]
    // level, free rows, viruses; the default board and one of 7 rows (where the virus area caps the count)
    [InlineData(1, 16, 5, 2)]
    [InlineData(21, 16, 2, 41)]
    [InlineData(25, 7, 2, 40)]
    public void The_board_takes_its_level_numbers_from_the_level_rules(int level, int height, int freeRows, int count)
    {
        using var b = BoardHost.Start();
        b.Board.height = height;
        b.Board.currentLevel = level;

        Assert.Equal(freeRows, b.Board.GetVirusMinDistanceFromTopForCurrentLevel());
        Assert.Equal(freeRows + 1, b.Board.GetMinBoardHeight());
        Assert.Equal(count, b.Board.GetNumberOfVirusesForCurrentLevel());
        Assert.Equal(8 * (height - freeRows), b.Board.GetMaxVirusesForBoard());
    }

    [Fact]
    public void The_board_finds_lines_and_loose_halves_among_its_pieces()
    {
        using var b = BoardHost.Start();
        b.Virus(GameColor.YELLOW, 0, 0);
        for (var x = 1; x < 4; x++) b.Single(GameColor.YELLOW, x, 0);
        b.Virus(GameColor.RED, 6, 0);
        var held = b.Settled(5, 1, Position.LEFTRIGHT); // right half over the red virus: held up
        var loose = b.Settled(2, 3, Position.BOTTOMTOP);
        var lone = b.Single(GameColor.BLUE, 7, 6);

        Assert.Equal(4, b.Board.CheckForMatches().Count);
        b.Board.UpdateLoosePills();

        Assert.Equal([loose.GetMainPillPart()!, loose.GetSecondaryPillPart()!, lone], b.Board.fallingPills);
        Assert.DoesNotContain(held.GetMainPillPart()!, b.Board.fallingPills);
        Assert.True(b.Board.IsSquareAtLocationFallingPillPart(7, 6));
        Assert.False(b.Board.IsSquareAtLocationFallingPillPart(6, 1));
    }
}
