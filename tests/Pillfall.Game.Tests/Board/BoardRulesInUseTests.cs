using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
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
        using var b = BoardHost.Start(level: level, configure: gm => gm.height = height);

        Assert.Equal(height, b.Round.Height);
        Assert.Equal(freeRows + 1, LevelRules.MinBoardHeight(b.Board.currentLevel));
        Assert.Equal(count, b.Round.VirusesToPlace + b.Round.VirusesLeft);
        Assert.True(b.Host.RunUntil(() => b.Round.VirusesToPlace == 0, 200));
        Assert.Equal(count, b.Board.numberOfAliveViruses);
        // No virus in the free rows at the top, and the area below them can hold the count.
        Assert.All(Enumerable.Range(0, 8), x => Assert.All(Enumerable.Range(height - freeRows, freeRows), y => Assert.Null(b.Round.PieceAt(x, y))));
        Assert.True(count <= 8 * (height - freeRows));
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

        Assert.Equal(4, b.Round.FindMatches().Count);
        var falling = b.Loose();

        Assert.Equal([loose.GetMainPillPart()!, loose.GetSecondaryPillPart()!, lone], falling);
        Assert.DoesNotContain(held.GetMainPillPart()!, falling);
    }
}
