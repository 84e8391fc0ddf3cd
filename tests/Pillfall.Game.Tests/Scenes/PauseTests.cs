using Pillfall.Engine.Input;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Tests.Board;
using Xunit;

namespace Pillfall.Game.Tests.Scenes;

public sealed class PauseTests
{
    [Fact]
    public void Pausing_freezes_ticks_clock_and_hold_repeats_and_plays_no_click()
    {
        using var s = GameScreen.Open(level: 1);
        var pill = s.RunUntilActivePill();
        s.Host.Seconds(0.6f);
        // Held left: the first step comes at once, the repeat waits for 275 ms of game time.
        s.Host.Input.KeyDown(Key.Left);
        s.Host.Frame();
        Assert.Equal(1, pill.movementsDoneDuringHold);

        s.Click("ButtonPause");
        var cell = BoardHost.MainCell(pill);
        var time = s.Game.totalTime;
        var clock = s.Game.Screen.textClock!.Text;
        s.Host.Seconds(3);

        Assert.Equal(0, s.Engine.Clock.TimeScale);
        Assert.True(s.Game.Screen.panelPause!.ActiveSelf);
        Assert.Equal(cell, BoardHost.MainCell(pill));
        Assert.Equal(time, s.Game.totalTime);
        Assert.Equal(clock, s.Game.Screen.textClock.Text);
        Assert.Equal(0, s.Played("click"));

        s.Click("ButtonResume");
        Assert.Equal(1, s.Engine.Clock.TimeScale);
        Assert.False(s.Game.Screen.panelPause.ActiveSelf);
        Assert.Equal(1, s.Played("click"));
        s.Host.Seconds(0.6f);
        s.Host.Input.KeyUp(Key.Left);
        Assert.True(BoardHost.MainCell(pill).X < cell.X, "the held key repeats again once play goes on");
        Assert.True(BoardHost.MainCell(pill).Y < cell.Y, "the pill falls again once play goes on");
        Assert.True(s.Game.totalTime > time);
    }

    [Theory]
    // pause panel button, the scene shown after it
    [InlineData("ButtonResume", "GameScene")]
    [InlineData("ButtonReplay", "GameScene")]
    [InlineData("ButtonHome", "HomeScene")]
    public void Each_pause_panel_button_plays_a_click_and_starts_game_time_again(string button, string scene)
    {
        using var s = GameScreen.Open(level: 3);
        s.Board.RunUntilPlaying();
        var board = s.Game;
        s.Click("ButtonPause");

        s.Click(button);

        Assert.Equal(1, s.Played("click"));
        Assert.Equal(1, s.Engine.Clock.TimeScale);
        Assert.Equal(scene, s.Engine.Scenes.ActiveScene.Name);
        var now = s.Engine.Scenes.FindObjectOfType<GameManager>();
        if (button == "ButtonResume") Assert.Same(board, now);
        else Assert.NotSame(board, now);
    }

    [Fact]
    public void Replay_starts_the_same_level_again_from_no_points()
    {
        using var s = GameScreen.Open(level: 4);
        s.Board.RunUntilPlaying();
        s.Game.Round!.Score = 800;
        s.Click("ButtonPause");
        s.Click("ButtonReplay");
        s.Host.Frame();
        var game = s.Engine.Scenes.FindObjectOfType<GameManager>()!;

        Assert.Equal((4, 0, "0"), (game.currentLevel, game.score, game.Screen.textScore!.Text));
        Assert.False(game.Screen.panelPause!.ActiveSelf);
        Assert.True(s.Host.RunUntil(() => game.gameRunning, 600));
    }

    // The arrows walk the pause panel's menu and Enter chooses; none of the round's keys may also steer the pill meanwhile.
    [Theory]
    [InlineData(Key.Down)]
    [InlineData(Key.Right)]
    [InlineData(Key.Left)]
    [InlineData(Key.Z)]
    [InlineData(Key.X)]
    public void Under_the_pause_panel_the_round_keys_leave_the_pill_alone(Key key)
    {
        using var s = GameScreen.Open(level: 1);
        var pill = s.RunUntilActivePill();
        s.Host.Seconds(0.6f);
        s.Host.Input.Tap(Key.Escape);
        s.Host.Frames(2);
        Assert.True(s.Game.Screen.panelPause!.ActiveSelf);
        var (cell, position) = (BoardHost.MainCell(pill), pill.position);

        s.Host.Input.Tap(key);
        s.Host.Frames(3);

        Assert.True(s.Game.Screen.panelPause.ActiveSelf);
        Assert.Equal((cell, position), (BoardHost.MainCell(pill), pill.position));
    }

    [Fact]
    public void Escape_and_p_open_the_pause_panel_and_close_it_again()
    {
        using var s = GameScreen.Open(level: 1);
        s.Board.RunUntilPlaying();
        var panel = s.Game.Screen.panelPause!;
        var states = new List<(bool, float, int)>();

        foreach (var key in new[] { Key.Escape, Key.Escape, Key.P, Key.P, Key.Escape, Key.P })
        {
            s.Host.Input.Tap(key);
            s.Host.Frames(2);
            states.Add((panel.ActiveSelf, s.Engine.Clock.TimeScale, s.Played("click")));
        }

        Assert.Equal(new[] { (true, 0f, 0), (false, 1f, 1), (true, 0f, 1), (false, 1f, 2), (true, 0f, 2), (false, 1f, 3) }, states);
    }

    [Fact]
    public void With_music_on_the_game_music_starts_with_the_scene_and_pauses_and_resumes_with_the_panel()
    {
        using var s = GameScreen.Open(level: 1);
        s.Board.RunUntilPlaying();
        Assert.Equal(new[] { ("play", "backgroundorigin") }, s.MusicCommands());

        s.Click("ButtonPause");
        s.Click("ButtonResume");

        Assert.Equal(new[] { ("play", "backgroundorigin"), ("pause", "backgroundorigin"), ("resume", "backgroundorigin") }, s.MusicCommands());
    }

    [Fact]
    public void With_music_off_scene_start_pause_and_resume_send_no_music_command()
    {
        using var s = GameScreen.Open(level: 1, before: e => e.Prefs.SetInt("music", 0));
        s.Board.RunUntilPlaying();
        s.Click("ButtonPause");
        s.Click("ButtonResume");

        Assert.Empty(s.MusicCommands());
        Assert.Equal(1, s.Played("click"));
    }

    [Fact]
    public void Music_switched_off_during_play_is_left_alone_by_pause_and_resume()
    {
        using var s = GameScreen.Open(level: 1);
        s.Board.RunUntilPlaying();
        // The switch alone, as a setting written elsewhere would leave it: the voice plays on.
        s.Engine.Prefs.SetInt("music", 0);

        s.Click("ButtonPause");
        s.Click("ButtonResume");

        Assert.Equal(new[] { ("play", "backgroundorigin") }, s.MusicCommands());
    }
}
