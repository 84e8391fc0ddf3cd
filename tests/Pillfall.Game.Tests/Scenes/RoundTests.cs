using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Data;
using Pillfall.Game.Tests.Board;
using TarvoGame;
using Xunit;

namespace Pillfall.Game.Tests.Scenes;

public sealed class RoundTests
{
    [Theory]
    // time before the steps, clock steps of 0.1 s (added as floats), the text shown
    [InlineData(0f, 1, "0.1s")]
    [InlineData(0f, 3, "0.3s")]
    [InlineData(0f, 10, "1s")]
    [InlineData(0f, 70, "7s")]
    [InlineData(0f, 123, "12.3s")]
    [InlineData(0f, 999, "99.9s")]
    [InlineData(0f, 1000, "100s")]
    [InlineData(0f, 3000, "300.01s")]
    // Exactly halfway between two hundredths: the even one wins.
    [InlineData(0.02499999850988388f, 1, "0.12s")]
    [InlineData(1.524999976158142f, 1, "1.62s")]
    [InlineData(10.274999618530273f, 1, "10.38s")]
    public void The_clock_shows_the_play_time_in_seconds_rounded_to_two_places(float start, int steps, string text)
    {
        using var s = GameScreen.Open();
        var game = s.Game;
        game.Round!.TotalTime = start;

        // Each step of the clock adds 0.1 s and writes the text.
        for (var i = 0; i < steps; i++) game.Round.AdvanceClock();
        game.Show();

        Assert.Equal(text, game.Screen.textClock!.Text);
    }

    [Fact]
    public void The_clock_counts_game_time_while_playing_and_shows_the_last_rounds_time_until_the_next_starts()
    {
        using var s = GameScreen.Open(level: 1);
        s.Board.RunUntilPlaying();
        s.Host.Seconds(1.5f);
        var text = s.Game.Screen.textClock!.Text;
        Assert.InRange(s.Game.totalTime, 1.35f, 1.65f);

        s.BlockSpawn();
        s.RunUntilEndPanel();
        var shown = s.Game.Screen.textClock.Text;
        s.Click("ButtonNext");
        s.Host.Seconds(1);

        Assert.EndsWith("s", text);
        Assert.Equal(0, s.Game.totalTime);
        Assert.False(s.Game.gameRunning);
        Assert.Equal(shown, s.Game.Screen.textClock.Text);
        s.Board.RunUntilPlaying();
        s.Host.Seconds(0.35f);
        Assert.Equal("0.3s", s.Game.Screen.textClock.Text);
    }

    [Theory]
    // level won, unlocked level before, unlocked level after "Next"
    [InlineData(7, 1, 8)]
    [InlineData(7, 8, 8)]
    [InlineData(3, 20, 20)]
    public void Next_after_a_win_sets_up_the_next_level_keeping_the_score(int level, int unlockedBefore, int unlockedAfter)
    {
        using var s = GameScreen.Open(level: level, before: _ => TarvoExecute.Instance.LevelUnLock = unlockedBefore);
        s.Board.RunUntilPlaying();
        s.Host.Seconds(0.5f);
        s.Game.Round!.Score = 1200;
        s.ClearViruses();
        s.RunUntilEndPanel();
        Assert.Equal(("GAME WIN", "Next"), (s.Game.Screen.textStatus!.Text, s.Game.Screen.textNext!.Text));
        Assert.True(s.Game.totalTime > 0);

        s.Click("ButtonNext");

        var run = TarvoExecute.Instance;
        Assert.False(s.Game.Screen.panelStatus!.ActiveSelf);
        Assert.Equal(level + 1, s.Game.currentLevel);
        Assert.Equal((level + 1).ToString(), s.Game.Screen.textLevel!.Text);
        Assert.Equal(1200, s.Game.score);
        Assert.Equal(0, s.Game.totalTime);
        Assert.Equal(level + 1, run.Level);
        Assert.Equal(unlockedAfter, run.LevelUnLock);
        s.Board.RunUntilPlaying();
        Assert.Equal(2 * (level + 1), s.Game.numberOfAliveViruses);
    }

    [Fact]
    public void Retry_after_a_loss_sets_up_the_same_level_from_no_points()
    {
        using var s = GameScreen.Open(level: 7);
        s.Board.RunUntilPlaying();
        s.Game.Round!.Score = 500;
        s.Game.Screen.textScore!.Text = "500";
        s.BlockSpawn();
        s.RunUntilEndPanel();
        Assert.Equal(("GAME OVER", "Retry"), (s.Game.Screen.textStatus!.Text, s.Game.Screen.textNext!.Text));

        s.Click("ButtonNext");

        Assert.False(s.Game.Screen.panelStatus!.ActiveSelf);
        Assert.Equal(7, s.Game.currentLevel);
        Assert.Equal("7", s.Game.Screen.textLevel!.Text);
        Assert.Equal((0, "0"), (s.Game.score, s.Game.Screen.textScore.Text));
        Assert.Equal(7, TarvoExecute.Instance.Level);
        s.Board.RunUntilPlaying();
        Assert.Equal(14, s.Game.numberOfAliveViruses);
        Assert.Null(s.Game.grid![3, 15]);
    }

    [Fact]
    public void A_new_round_shows_the_stored_best_of_the_mode()
    {
        using var s = GameScreen.Open(level: 2, before: _ =>
        {
            TarvoExecute.Instance.Hard = 2;
            DataManager.SetBest(4400, 2);
            DataManager.SetBest(100, 1);
        });

        Assert.Equal("4400", s.Game.Screen.textTop!.Text);
        Assert.Equal("2", s.Game.Screen.textLevel!.Text);
    }

    [Theory]
    // level override, difficulty, run-state level, level played, tick period
    [InlineData(12, Difficulty.HI, 3, 12, 250f)]
    [InlineData(-1, Difficulty.LOW, 3, 3, 625f)]
    [InlineData(-1, Difficulty.NONE, 5, 5, 500f)]
    public void Scene_start_takes_the_level_override_and_the_chosen_speed(int virusLevel, Difficulty difficulty, int runLevel, int played, float tick)
    {
        using var b = BoardHost.Start(level: virusLevel, difficulty: difficulty, before: _ => TarvoExecute.Instance.Level = runLevel);

        Assert.Equal(played, b.Board.currentLevel);
        Assert.Equal(tick, b.Board.Round!.TickRateMillis);
        Assert.Equal("0", b.Board.Screen.textScore!.Text);
    }

    [Theory]
    // rows set on the board, level, rows after scene start
    [InlineData(4, 1, 6)]
    [InlineData(4, 12, 5)]
    [InlineData(16, 1, 16)]
    public void A_board_too_low_for_the_level_is_raised_at_scene_start_and_its_border_follows(int rows, int level, int raised)
    {
        using var b = BoardHost.Start(level: level, configure: gm => gm.height = rows);

        Assert.Equal(raised, b.Board.height);
        Assert.Equal(raised - 1, b.Board.pillSpawnLocation.Y);
        Assert.Contains(b.Engine.Scenes.AllObjects(), o => o.Name == "PipeCorner" && o.Transform.Position == new System.Numerics.Vector3(-1, raised, 0));
    }
}
