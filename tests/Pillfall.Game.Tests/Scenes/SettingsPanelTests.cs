using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Engine.UI;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Options;
using Pillfall.Game.Overlays;
using Pillfall.Game.Tests.Board;
using Xunit;

namespace Pillfall.Game.Tests.Scenes;

/// <summary>The settings and help overlays played with keys and a pad in the headless host.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    // Rows: music, effects, full screen, the six keys, the five pad buttons, reset, back.
    private const int FirstKeyRow = 3;
    private const int FirstPadRow = 9;
    private const int ResetRow = 14;

    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-overlay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private HeadlessHost Game(int level = 0)
    {
        Assert.True(Pillfall.Game.Sound.GameAudio.AllClipsReady.Wait(TimeSpan.FromSeconds(30)));
        var host = new HeadlessHost(new EngineOptions { DataPath = _dir }, PillfallGame.Install);
        StateHolder.virusLevel = level;
        StateHolder.difficulty = Difficulty.MID;
        host.Load("GameScene");
        host.Frame();
        return host;
    }

    private static void Tap(HeadlessHost host, Key key, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            host.Input.Tap(key);
            host.Frames(2);
        }
    }

    private static string Value(HeadlessHost host, string row) =>
        host.Engine.Scenes.AllObjects().Single(o => o.Transform.Parent?.GameObject.Name == row && o.Name == "Value").GetComponent<Label>()!.Text;

    [Fact]
    public void The_first_game_opens_the_help_which_Enter_closes_and_the_next_game_does_not()
    {
        using (var host = Game())
        {
            Assert.NotNull(host.Engine.Scenes.FindObjectOfType<HelpPanel>());
            var time = host.Engine.Clock.Time;
            host.Frames(30);
            Assert.Equal(time, host.Engine.Clock.Time);
            Assert.Contains("Turn: Z / X", host.Engine.Scenes.Find("TextControls")!.GetComponent<Label>()!.Text, StringComparison.Ordinal);
            Tap(host, Key.Enter);
            Assert.Null(host.Engine.Scenes.FindObjectOfType<HelpPanel>());
            var closed = host.Engine.Clock.Time;
            host.Frames(30);
            Assert.Equal(closed + 0.5f, host.Engine.Clock.Time, 3);
        }
        using var again = Game();
        Assert.Null(again.Engine.Scenes.FindObjectOfType<HelpPanel>());
    }

    [Fact]
    public void Keys_alone_rebind_Left_to_A_turn_the_music_down_and_close_and_a_new_run_has_both()
    {
        using (var host = Game())
        {
            Tap(host, Key.Enter);
            Tap(host, Key.Escape);
            Tap(host, Key.F2);
            var panel = host.Engine.Scenes.FindObjectOfType<SettingsPanel>();
            Assert.NotNull(panel);
            Tap(host, Key.Left, 3);
            Assert.Equal("70 %", Value(host, "RowMusic"));
            Tap(host, Key.Down, FirstKeyRow);
            Tap(host, Key.Enter);
            Assert.True(panel!.IsWaitingForInput);
            Assert.Equal(SettingsPanel.WaitingText, Value(host, "RowKeyLeft"));
            Tap(host, Key.A);
            Assert.False(panel.IsWaitingForInput);
            Assert.Equal("A", Value(host, "RowKeyLeft"));
            Assert.Equal("Left: A", panel.Message);
            // A key the game keeps is refused and nothing changes.
            Tap(host, Key.Down);
            Tap(host, Key.Enter);
            Tap(host, Key.F11);
            Assert.Equal("F11 is kept for full screen; choose another key", panel.Message);
            Assert.Equal("Right", Value(host, "RowKeyRight"));
            Tap(host, Key.Escape);
            Assert.False(panel.Exists);
            Assert.True(host.Engine.Scenes.Find("PanelPause")!.ActiveSelf, "the pause panel the settings opened over is still there");
            Assert.Equal("A Right Down  move\nZ / X  turn\nEsc / P  pause", host.Engine.Scenes.Find("Keys")!.GetComponent<Label>()!.Text);
        }
        var stored = PlayerSettings.Load(Path.Combine(_dir, PlayerSettings.FileName), null);
        Assert.Equal(Key.A, stored.Bindings.KeyFor(GameAction.Left));
        Assert.Equal(70, stored.MusicVolume);
    }

    [Fact]
    public void The_pad_walks_the_settings_binds_a_button_resets_and_goes_back_with_B()
    {
        using var host = Game();
        Tap(host, Key.Enter);
        Tap(host, Key.F2);
        var panel = host.Engine.Scenes.FindObjectOfType<SettingsPanel>()!;
        void Pad(PadButton button)
        {
            host.Input.PadDown(button);
            host.Frame();
            host.Input.PadUp(button);
            host.Frame();
        }
        for (var i = 0; i < FirstPadRow + 3; i++) Pad(PadButton.DpadDown);
        Pad(PadButton.A);
        Assert.True(panel.IsWaitingForInput);
        Pad(PadButton.Y);
        Assert.Equal(PadButton.Y, PlayerSettings.For(host.Engine).Bindings.PadFor(GameAction.TurnClockwise));
        // The stick walks too: down twice to the reset row.
        for (var i = 0; i < ResetRow - FirstPadRow - 3; i++)
        {
            host.Input.PadAxis(PadAxis.LeftY, 1);
            host.Frame();
            host.Input.PadAxis(PadAxis.LeftY, 0);
            host.Frame();
        }
        Pad(PadButton.A);
        Assert.True(PlayerSettings.For(host.Engine).Bindings.IsDefault);
        Pad(PadButton.B);
        Assert.False(panel.Exists);
    }

    [Fact]
    public void The_pad_pauses_walks_the_pause_panel_to_the_settings_and_back_and_resumes_and_the_pill_stays_put()
    {
        using var host = Game(level: 1);
        Tap(host, Key.Enter);
        var board = host.Engine.Scenes.FindObjectOfType<GameManager>()!;
        Assert.True(host.RunUntil(() => board.activePillHolder is not null, 600));
        void Pad(PadButton button)
        {
            host.Input.PadDown(button);
            host.Frame();
            host.Input.PadUp(button);
            host.Frame();
        }
        Pad(PadButton.Start);
        Assert.True(board.Screen.panelPause!.ActiveSelf);
        var at = BoardHost.MainCell(board.activePillHolder!);
        // Resume, replay, home, settings: three steps down.
        for (var i = 0; i < 3; i++) Pad(PadButton.DpadDown);
        Pad(PadButton.A);
        var panel = host.Engine.Scenes.FindObjectOfType<SettingsPanel>();
        Assert.NotNull(panel);
        Pad(PadButton.B);
        Assert.False(panel!.Exists);
        Assert.True(board.Screen.panelPause.ActiveSelf, "B closed the settings, not the pause panel under them");
        Assert.Equal(at, BoardHost.MainCell(board.activePillHolder!));
        Pad(PadButton.B);
        Assert.False(board.Screen.panelPause.ActiveSelf);
        Assert.Equal(1, host.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_mouse_drags_a_volume_binds_a_key_by_clicking_its_row_and_resets()
    {
        using var host = Game();
        Tap(host, Key.Enter);
        SettingsPanel.Show(host.Engine);
        host.Frame();
        RectF Rect(string name) => host.Engine.Scenes.Find(name)!.GetComponent<UiRect>()!.ScreenRect;
        var settings = PlayerSettings.For(host.Engine);

        var slider = Rect("EffectsSlider");
        host.Input.PointerDown(slider.X + 1, slider.Center.Y);
        host.Frame();
        host.Input.PointerMove(slider.X + slider.Width * 0.25f, slider.Center.Y);
        host.Frame();
        host.Input.PointerUp(slider.X + slider.Width * 0.25f, slider.Center.Y);
        host.Frame();
        Assert.InRange(settings.EffectsVolume, 20, 30);

        var row = Rect("RowKeyDown");
        host.Input.Click(row.Center.X, row.Center.Y);
        host.Frames(2);
        Tap(host, Key.S);
        Assert.Equal(Key.S, settings.Bindings.KeyFor(GameAction.Down));

        var reset = Rect("RowReset");
        host.Input.Click(reset.Center.X, reset.Center.Y);
        host.Frames(2);
        Assert.True(settings.Bindings.IsDefault);
        Assert.Equal(PlayerSettings.DefaultVolume, settings.EffectsVolume);
    }
}
