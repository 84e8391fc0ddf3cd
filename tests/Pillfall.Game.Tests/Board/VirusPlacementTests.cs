using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Xunit;

namespace Pillfall.Game.Tests.Board;

public sealed class VirusPlacementTests
{
    [Theory]
    [InlineData(1, 2, 10)]
    [InlineData(12, 24, 11)]
    [InlineData(20, 40, 13)]
    [InlineData(21, 41, 13)]
    [InlineData(40, 60, 13)]
    [InlineData(600, 60, 13)]
    public void Placement_fills_only_the_virus_area_and_never_lines_up_four(int level, int count, int topVirusRow)
    {
        foreach (var seed in new[] { 1, 2, 3 })
        {
            using var b = BoardHost.Start(level, seed: seed);
            b.RunUntilPlaying();

            var viruses = Pieces(b).ToList();
            Assert.Equal(count, viruses.Count);
            Assert.Equal(count, b.Board.numberOfAliveViruses);
            Assert.All(viruses, v => Assert.InRange(BoardHost.Cell(v).Y, 0, topVirusRow));
            Assert.Empty(b.Round.FindMatches());
        }
    }

    [Theory]
    [InlineData(GameColor.RED, true)]
    [InlineData(GameColor.BLUE, false)]
    public void A_fourth_virus_of_a_colour_in_a_row_is_refused(GameColor third, bool refused)
    {
        using var b = BoardHost.Start();
        b.Virus(GameColor.RED, 0, 0);
        b.Virus(GameColor.RED, 1, 0);
        b.Virus(third, 2, 0);

        Assert.Equal(refused, b.Round.WouldCauseMatch(GameColor.RED, 3, 0));
    }

    [Fact]
    public void A_cell_between_two_runs_is_refused_when_it_joins_them_into_four()
    {
        using var b = BoardHost.Start();
        b.Virus(GameColor.RED, 1, 0);
        b.Virus(GameColor.RED, 2, 0);
        b.Virus(GameColor.RED, 4, 0);

        Assert.True(b.Round.WouldCauseMatch(GameColor.RED, 3, 0, true));
        Assert.False(b.Round.WouldCauseMatch(GameColor.RED, 3, 0, false));
        Assert.False(b.Round.WouldCauseMatch(GameColor.YELLOW, 3, 0));
    }

    [Fact]
    public void The_column_test_counts_only_viruses_and_stops_at_the_board_edge()
    {
        using var b = BoardHost.Start();
        b.Virus(GameColor.BLUE, 5, 13);
        b.Virus(GameColor.BLUE, 5, 14);
        b.Virus(GameColor.BLUE, 5, 15);
        b.Single(GameColor.BLUE, 6, 0);
        b.Single(GameColor.BLUE, 6, 1);
        b.Single(GameColor.BLUE, 6, 2);

        Assert.True(b.Round.WouldCauseMatch(GameColor.BLUE, 5, 12));
        Assert.False(b.Round.WouldCauseMatch(GameColor.BLUE, 6, 3));
    }

    [Fact]
    public void The_counter_shows_each_new_total_one_virus_per_frame()
    {
        using var b = BoardHost.Start(level: 5);
        var shown = new List<string> { b.Board.Screen.textVirus!.Text };
        while (!b.Board.gameRunning)
        {
            b.Host.Frame();
            if (shown[^1] != b.Board.Screen.textVirus.Text) shown.Add(b.Board.Screen.textVirus.Text);
        }

        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9", "10"], shown);
    }

    [Fact]
    public void Play_starts_two_seconds_after_the_last_virus_with_the_first_pill_in_the_preview()
    {
        using var b = BoardHost.Start(level: 2);
        Assert.True(b.Host.RunUntil(() => b.Board.numberOfAliveViruses == 4 && b.Board.previewPillHolder is not null, 20));
        var placedAt = b.Now;

        b.RunUntilPlaying();

        Assert.InRange(b.Now - placedAt, 2f, 2f + 1.5f / 60);
        Assert.Null(b.Board.activePillHolder);
    }

    [Fact]
    public void Level_0_places_nothing_and_is_won_at_the_first_tick()
    {
        using var b = BoardHost.Start(level: 0);
        b.RunUntilPlaying();
        b.Host.Frame();

        Assert.Empty(Pieces(b));
        Assert.True(b.Board.gameWon);
        Assert.Equal(1, b.Played("win"));
    }

    [Fact]
    public void A_virus_area_where_no_free_cell_takes_any_colour_stops_placing_says_so_and_plays_on()
    {
        // One virus row of eight cells and only red viruses: at most six fit without four in a line,
        // and level 4 asks for eight.
        using var b = BoardHost.Start(level: 4, configure: gm =>
        {
            gm.height = 6;
            gm.viruses = gm.viruses.Where(t => t.Color == GameColor.RED).ToArray();
        });

        b.RunUntilPlaying();

        Assert.InRange(b.Board.numberOfAliveViruses, 4, 6);
        Assert.Equal(b.Board.numberOfAliveViruses, Pieces(b).Count());
        Assert.True(b.Engine.Log.Contains("Virus placement stopped"));
        Assert.Empty(b.Round.FindMatches());
        Assert.NotNull(b.Board.previewPillHolder);
    }

    [Theory]
    [InlineData(1, 4, 6)]
    [InlineData(1, 16, 16)]
    [InlineData(10, 4, 5)]
    [InlineData(20, 2, 3)]
    public void Scene_start_raises_a_board_too_low_for_the_level(int level, int height, int raised)
    {
        using var b = BoardHost.Start(level, configure: gm => gm.height = height);

        Assert.Equal(raised, b.Board.height);
        Assert.Equal(raised - 1, (int)b.Board.pillSpawnLocation.Y);
    }

    private static IEnumerable<Virus> Pieces(BoardHost b) => b.Engine.Scenes.FindObjectsOfType<Virus>();
}
