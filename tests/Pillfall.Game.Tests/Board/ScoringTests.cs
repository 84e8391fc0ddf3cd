using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Xunit;

namespace Pillfall.Game.Tests.Board;

public sealed class ScoringTests
{
    public static TheoryData<Difficulty, int, int> Scores => new()
    {
        { Difficulty.LOW, 0, 0 }, { Difficulty.LOW, 1, 100 }, { Difficulty.LOW, 2, 200 }, { Difficulty.LOW, 3, 400 }, { Difficulty.LOW, 4, 800 },
        { Difficulty.MID, 0, 0 }, { Difficulty.MID, 1, 200 }, { Difficulty.MID, 2, 400 }, { Difficulty.MID, 3, 800 }, { Difficulty.MID, 4, 1600 },
        { Difficulty.HI, 0, 0 }, { Difficulty.HI, 1, 300 }, { Difficulty.HI, 2, 600 }, { Difficulty.HI, 3, 1200 }, { Difficulty.HI, 4, 2400 },
        { Difficulty.NONE, 1, 100 }, { Difficulty.HI, 7, 19200 },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void A_clearing_scores_the_tier_doubled_for_each_further_virus(Difficulty difficulty, int viruses, int points) =>
        Assert.Equal(points, Scoring.PointsFor(difficulty, viruses));

    [Fact]
    public void Only_viruses_count_toward_the_points()
    {
        var grid = new PieceGrid();
        var pieces = new[] { grid.Virus(GameColor.RED, 0, 0), grid.Single(GameColor.RED, 0, 1), grid.Virus(GameColor.RED, 0, 2), grid.Single(GameColor.RED, 0, 3) };

        Assert.Equal(2, Scoring.VirusesIn(pieces));
        Assert.Equal(400, Scoring.PointsFor(Difficulty.MID, Scoring.VirusesIn(pieces)));
    }
}
