using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Data;
using TarvoGame;
using Xunit;
using Position = Pillfall.Game.Board.PillHolder.Position;

namespace Pillfall.Game.Tests.Board;

public sealed class TickTests
{
    private const float Step = 1f / 60;

    [Theory]
    [InlineData(Difficulty.LOW, 625f)]
    [InlineData(Difficulty.MID, 500f)]
    [InlineData(Difficulty.HI, 250f)]
    [InlineData(Difficulty.NONE, 500f)] // nothing chosen: the board keeps its own MID
    public void The_difficulty_sets_the_tick_period(Difficulty chosen, float millis)
    {
        using var b = BoardHost.Start(difficulty: chosen);

        Assert.Equal(millis, b.Board.Round!.TickRateMillis);
    }

    [Fact]
    public void The_round_picks_the_level_from_the_level_settings_or_else_the_run_state()
    {
        using var fromSettings = BoardHost.Start(level: 12, difficulty: Difficulty.HI, before: _ => TarvoExecute.Instance.Level = 3);
        Assert.Equal(12, fromSettings.Board.currentLevel);
        Assert.Equal(250f, fromSettings.Board.Round!.TickRateMillis);

        using var fromRun = BoardHost.Start(level: -1, before: _ => TarvoExecute.Instance.Level = 3);
        Assert.Equal(3, fromRun.Board.currentLevel);
    }

    [Fact]
    public void On_MID_a_pill_drops_every_500_ms_and_a_manual_drop_restarts_the_wait()
    {
        using var b = PlayingWithVirus();
        b.Host.Frame(); // the first tick brings the pill in
        var pill = b.Board.activePillHolder!;

        var drops = RecordDrops(b, pill, 1.6f);
        Assert.Equal(3, drops.Count);
        for (var i = 1; i < drops.Count; i++) AssertFirstFramePast(drops[i] - drops[i - 1], 0.5f);

        b.Host.Frame();
        pill.DownPressed();
        var manual = b.Now;
        var next = RecordDrops(b, pill, 0.7f);
        AssertFirstFramePast(next[0] - manual, 0.5f);
    }

    [Fact]
    public void A_tick_does_one_thing_gravity_before_matches_before_the_pill()
    {
        using var b = BoardHost.Start();
        b.Virus(GameColor.BLUE, 0, 0);
        var loose = b.Single(GameColor.RED, 5, 3);
        foreach (var x in new[] { 0, 1, 2, 3 }) b.Single(GameColor.YELLOW, x, 8);
        var pill = b.Active();

        b.Tick(); // gravity only
        Assert.Equal((5, 2), BoardHost.Cell(loose));
        Assert.True(b.Board.Round!.LoosePillsFalling);
        Assert.Equal((3, 15), BoardHost.MainCell(pill));

        b.Tick(); b.Tick(); // down to row 0... then nothing loose
        b.Tick();
        Assert.Equal((5, 0), BoardHost.Cell(loose));
        // The yellow row fell too; it lands on row 0 beside the virus.
        Assert.All(Enumerable.Range(0, 4), x => Assert.Null(b.Board.grid![x, 8]));
    }

    [Fact]
    public void Loose_halves_fall_at_100_ms_a_row_and_then_lines_clear()
    {
        using var b = PlayingWithVirus(virusAt: (7, 0));
        var half = b.Single(GameColor.RED, 2, 4);

        var falls = new List<float>();
        var before = BoardHost.Cell(half).Y;
        while (BoardHost.Cell(half).Y > 0)
        {
            b.Host.Frame();
            if (BoardHost.Cell(half).Y != before) falls.Add(b.Now);
            before = BoardHost.Cell(half).Y;
        }

        Assert.Equal(4, falls.Count);
        for (var i = 1; i < falls.Count; i++) AssertFirstFramePast(falls[i] - falls[i - 1], 0.1f);
    }

    [Fact]
    public void After_a_clearing_the_freed_halves_wait_a_normal_period_then_fall_100_ms_apart_and_one_more_fast_tick_finds_them_still()
    {
        using var b = BoardHost.Start();
        b.Virus(GameColor.BLUE, 7, 0);
        for (var y = 0; y < 4; y++) b.Single(GameColor.RED, 0, y);
        var rider = b.Single(GameColor.YELLOW, 0, 4);
        StartPlay(b);

        var ticks = new List<(float Time, string What)>();
        var lastTick = b.Board.Round!.LastTick;
        while (ticks.Count < 6)
        {
            b.Host.Frame();
            if (b.Board.Round!.LastTick != lastTick)
            {
                lastTick = b.Board.Round!.LastTick;
                ticks.Add((b.Now, $"{BoardHost.Cell(rider).Y}:{b.Board.Round!.LoosePillsFalling}"));
            }
        }

        Assert.Equal(["4:False", "3:True", "2:True", "1:True", "0:True", "0:False"], ticks.Select(t => t.What));
        AssertFirstFramePast(ticks[1].Time - ticks[0].Time, 0.5f);
        for (var i = 2; i < ticks.Count; i++) AssertFirstFramePast(ticks[i].Time - ticks[i - 1].Time, 0.1f);
        Assert.Same(rider, b.Board.grid![0, 0]);
    }

    [Fact]
    public void A_stack_of_halves_falls_together_and_lower_halves_move_first()
    {
        using var b = BoardHost.Start();
        b.Virus(GameColor.BLUE, 0, 0);
        var upright = b.Settled(3, 2, Position.BOTTOMTOP, GameColor.RED, GameColor.YELLOW);
        var lying = b.Settled(3, 4, Position.LEFTRIGHT, GameColor.BLUE, GameColor.RED);
        var lone = b.Single(GameColor.YELLOW, 4, 5);

        var loose = b.Loose();
        Assert.Equal(5, loose.Count);
        Assert.Same(upright.GetMainPillPart(), loose[0]);
        b.Tick();

        Assert.Equal((3, 1), BoardHost.MainCell(upright));
        Assert.Equal((3, 2), BoardHost.SecondaryCell(upright));
        Assert.Equal((3, 3), BoardHost.MainCell(lying));
        Assert.Equal((4, 4), BoardHost.Cell(lone));
        AssertGridMatchesPositions(b);
    }

    [Fact]
    public void A_half_whose_support_is_found_loose_later_in_the_scan_falls_a_tick_later()
    {
        using var b = BoardHost.Start();
        b.Virus(GameColor.BLUE, 0, 0);
        // The lying pill in columns 2-3 rests on a lone half in column 3 (scanned after column 2) that is loose.
        var lying = b.Settled(2, 2, Position.LEFTRIGHT);
        b.Virus(GameColor.YELLOW, 2, 1);
        var support = b.Single(GameColor.RED, 3, 1);
        b.Remove(2, 1);

        var loose = b.Loose();

        Assert.Contains(support, loose);
        // At (2, 2) the cell under the right half held a half not yet listed, at (3, 2) it is listed now.
        Assert.Contains(lying.GetMainPillPart()!, loose);
    }

    public static TheoryData<Difficulty, int, int> Scores => new()
    {
        { Difficulty.LOW, 0, 0 }, { Difficulty.LOW, 1, 100 }, { Difficulty.LOW, 2, 200 }, { Difficulty.LOW, 3, 400 }, { Difficulty.LOW, 4, 800 },
        { Difficulty.MID, 0, 0 }, { Difficulty.MID, 1, 200 }, { Difficulty.MID, 2, 400 }, { Difficulty.MID, 3, 800 }, { Difficulty.MID, 4, 1600 },
        { Difficulty.HI, 0, 0 }, { Difficulty.HI, 1, 300 }, { Difficulty.HI, 2, 600 }, { Difficulty.HI, 3, 1200 }, { Difficulty.HI, 4, 2400 },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void A_clearing_scores_the_tier_doubled_for_each_further_virus(Difficulty difficulty, int viruses, int points)
    {
        using var b = BoardHost.Start(difficulty: difficulty);
        b.Virus(GameColor.BLUE, 7, 7); // keeps the round going
        for (var x = 0; x < 4; x++)
        {
            if (x < viruses) b.Virus(GameColor.RED, x, 0);
            else b.Single(GameColor.RED, x, 0);
        }

        Assert.Equal(points, Scoring.PointsFor(difficulty, viruses));
        b.Tick();

        Assert.Equal(points, b.Board.score);
        Assert.Equal(points.ToString(), b.Board.Screen.textScore!.Text);
        Assert.Equal(viruses, b.Played("burst"));
        Assert.Equal(1, b.Board.numberOfAliveViruses);
        if (viruses > 0) Assert.Equal("1", b.Board.Screen.textVirus!.Text);
    }

    [Fact]
    public void Two_viruses_and_two_halves_in_a_column_clear_for_400_on_MID_and_the_best_is_stored()
    {
        using var b = BoardHost.Start(before: _ => TarvoExecute.Instance.Hard = 2);
        b.Virus(GameColor.BLUE, 6, 0);
        b.Virus(GameColor.RED, 2, 0);
        b.Virus(GameColor.RED, 2, 1);
        b.Single(GameColor.RED, 2, 2);
        b.Single(GameColor.RED, 2, 3);

        b.Tick();

        Assert.Equal(400, b.Board.score);
        Assert.Equal("400", b.Board.Screen.textTop!.Text);
        Assert.Equal(400, DataManager.GetBest(2));
        Assert.All(Enumerable.Range(0, 4), y => Assert.Null(b.Board.grid![2, y]));
    }

    [Theory]
    [InlineData(GameColor.YELLOW, new[] { 100, 200 })]
    [InlineData(GameColor.BLUE, new[] { 100 })]
    public void Chained_clearings_score_each_on_its_own(GameColor atSix, int[] clearings)
    {
        using var b = BoardHost.Start(difficulty: Difficulty.LOW);
        b.Virus(GameColor.BLUE, 7, 7);
        // Row 0: R R R R Y Y ? with a virus among the reds and among the yellows; a yellow half over the
        // last red falls into the gap the red clearing leaves and may complete four yellows.
        b.Virus(GameColor.RED, 0, 0);
        for (var x = 1; x < 4; x++) b.Single(GameColor.RED, x, 0);
        b.Single(GameColor.YELLOW, 3, 1);
        b.Virus(GameColor.YELLOW, 4, 0);
        b.Virus(GameColor.YELLOW, 5, 0);
        b.Single(atSix, 6, 0);

        var scores = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            var before = b.Board.score;
            b.Tick();
            b.Host.Frame();
            if (b.Board.score != before) scores.Add(b.Board.score - before);
        }

        Assert.Equal(clearings, scores);
    }

    [Fact]
    public void The_win_comes_at_the_start_of_the_next_tick_before_any_freed_half_falls()
    {
        using var b = BoardHost.Start(before: _ => TarvoExecute.Instance.Hard = 1);
        b.Round.Level = 7;
        b.Virus(GameColor.RED, 0, 0);
        for (var x = 1; x < 4; x++) b.Single(GameColor.RED, x, 0);
        var rider = b.Single(GameColor.BLUE, 2, 1);
        b.Single(GameColor.BLUE, 2, 2);
        StartPlay(b);

        b.Host.Frame(); // clears the last virus
        Assert.Equal(0, b.Board.numberOfAliveViruses);
        var cleared = b.Now;
        Assert.True(b.Host.RunUntil(() => b.Board.gameWon, 60));

        AssertFirstFramePast(b.Now - cleared, 0.5f);
        Assert.False(b.Board.gameRunning);
        Assert.Equal((2, 1), BoardHost.Cell(rider));
        Assert.Equal(1, b.Played("win"));
        Assert.Equal(8, DataManager.GetLevelUnlock(1));

        Assert.False(b.Board.Screen.panelStatus!.ActiveSelf);
        b.Host.Seconds(0.45f);
        Assert.False(b.Board.Screen.panelStatus.ActiveSelf);
        b.Host.Seconds(0.1f);
        Assert.True(b.Board.Screen.panelStatus.ActiveSelf);
        Assert.Equal("GAME WIN", b.Board.Screen.textStatus!.Text);
        Assert.Equal("Next", b.Board.Screen.textNext!.Text);
    }

    [Theory]
    [InlineData(10, 50, 50)]
    [InlineData(50, 50, 51)]
    [InlineData(3, 1, 4)]
    public void A_win_raises_the_stored_unlocked_level_but_never_lowers_it(int level, int stored, int after)
    {
        using var b = BoardHost.Start(before: _ =>
        {
            TarvoExecute.Instance.Hard = 3;
            DataManager.SetLevelUnlock(stored, 3);
        });
        b.Round.Level = level;

        b.Tick(); // no virus left

        Assert.True(b.Board.gameWon);
        Assert.Equal(after, DataManager.GetLevelUnlock(3));
    }

    [Theory]
    [InlineData(3, 15)]
    [InlineData(4, 15)]
    public void A_new_pill_loses_the_round_when_either_spawn_cell_is_taken(int x, int y)
    {
        using var b = BoardHost.Start();
        b.Virus(GameColor.BLUE, 0, 0);
        b.Virus(GameColor.RED, x, y);
        var next = b.Board.previewPillHolder!;

        b.Tick();

        Assert.True(b.Board.gameOver);
        Assert.False(b.Board.gameRunning);
        Assert.Same(next, b.Board.activePillHolder);
        Assert.False(next.active);
        Assert.Equal((3, 15), BoardHost.MainCell(next));
        Assert.Equal(1, b.Played("game_over"));

        b.Host.Seconds(0.55f);
        Assert.True(b.Board.Screen.panelStatus!.ActiveSelf);
        Assert.Equal("GAME OVER", b.Board.Screen.textStatus!.Text);
        Assert.Equal("Retry", b.Board.Screen.textNext!.Text);
    }

    [Fact]
    public void Spawn_cells_free_with_the_rest_of_the_neck_full_lets_the_pill_in()
    {
        using var b = BoardHost.Start();
        b.Virus(GameColor.BLUE, 2, 15);
        b.Virus(GameColor.BLUE, 5, 15);
        b.Virus(GameColor.BLUE, 3, 14);

        b.Tick();

        Assert.False(b.Board.gameOver);
        Assert.True(b.Board.activePillHolder!.active);
        Assert.NotSame(b.Board.activePillHolder, b.Board.previewPillHolder);
    }

    [Fact]
    public void Next_after_a_win_sets_up_the_next_level_keeping_the_score_and_retry_restarts_from_zero()
    {
        using var b = BoardHost.Start(level: 7, before: _ => TarvoExecute.Instance.Hard = 1);
        b.RunUntilPlaying();
        b.Board.Round!.Score = 1234;
        b.Board.Round!.VirusesLeft = 0; // as if the last one just burst
        Assert.True(b.Host.RunUntil(() => b.Board.Screen.panelStatus!.ActiveSelf, 120));

        b.Board.ProcessWinAndLost();
        b.Host.Frame();

        Assert.Equal(8, b.Board.currentLevel);
        Assert.Equal("8", b.Board.Screen.textLevel!.Text);
        Assert.Equal(1234, b.Board.score);
        Assert.Equal(8, TarvoExecute.Instance.Level);
        Assert.True(TarvoExecute.Instance.LevelUnLock >= 8);
        Assert.False(b.Board.Screen.panelStatus!.ActiveSelf);
        b.RunUntilPlaying();
        Assert.Equal(16, b.Board.numberOfAliveViruses);

        b.Round.Resign();
        b.Board.ProcessWinAndLost();
        Assert.Equal(8, b.Board.currentLevel);
        Assert.Equal(0, b.Board.score);
        Assert.Equal("0", b.Board.Screen.textScore!.Text);
    }

    private static BoardHost PlayingWithVirus((int X, int Y)? virusAt = null)
    {
        var b = BoardHost.Start();
        var (x, y) = virusAt ?? (0, 0);
        b.Virus(GameColor.BLUE, x, y);
        b.RunUntilPlaying();
        return b;
    }

    // Play as if the set-up had just ended: ticks run from the next frame.
    private static void StartPlay(BoardHost b)
    {
        b.Round.Start(b.Now);
    }

    private static List<float> RecordDrops(BoardHost b, PillHolder pill, float seconds)
    {
        var drops = new List<float>();
        var before = BoardHost.MainCell(pill).Y;
        var end = b.Now + seconds;
        while (b.Now < end)
        {
            b.Host.Frame();
            var y = BoardHost.MainCell(pill).Y;
            if (y != before) drops.Add(b.Now);
            before = y;
        }
        return drops;
    }

    private static void AssertGridMatchesPositions(BoardHost b)
    {
        var g = b.Board.grid!;
        for (var x = 0; x < g.GetLength(0); x++)
            for (var y = 0; y < g.GetLength(1); y++)
                if (g[x, y] is { } s) Assert.Equal((x, y), BoardHost.Cell(s));
    }

    private static void AssertFirstFramePast(float gap, float interval)
    {
        Assert.True(gap > interval, $"after {gap:0.0000} s, not past {interval} s");
        Assert.True(gap - Step <= interval + 1e-4f, $"after {gap:0.0000} s, a frame later than the first past {interval} s");
    }
}
