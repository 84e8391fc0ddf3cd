namespace Pillfall.Desktop.Tests;

/// <summary>Full screen fills the screen with the layout of its shape; F11 and Alt+Enter, pressed on the real keyboard, switch.</summary>
[Collection(DisplayCollection.Name)]
public sealed class FullScreenWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-full-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Full_screen_draws_at_the_screen_size_with_a_wide_layout_and_F11_and_Alt_Enter_switch_back_and_forth()
    {
        var (sw, sh) = GameWindow.ScreenSize(display);
        Assert.True(sw > sh, $"this test wants a wide screen, the display is {sw} x {sh}");
        using var game = GameWindow.Start(display, _dir, """
            wait 30
            dump full.json
            screenshot full.png
            wait-for f11
            wait 10
            dump window.json
            screenshot window.png
            wait-for alt-enter
            wait 10
            dump full-again.json
            quit
            """, "--Game:FirstScene=GameScene", "--Window:Fullscreen=true");
        game.WaitFor("full.png");
        game.Key("F11");
        game.Signal("f11");
        game.WaitFor("window.png");
        game.Key("alt+Return");
        game.Signal("alt-enter");
        game.WaitForExit();

        var full = DumpedScene.Read(Path.Combine(_dir, "full.json"));
        Assert.Equal((sw, sh), (full.Width, full.Height));
        var shot = Png.Read(Path.Combine(_dir, "full.png"));
        Assert.Equal((sw, sh), (shot.Width, shot.Height));
        // The wide layout: the move controls left of the bottle, the turn controls right of the side panel.
        Assert.True(full.Get("MovementPanel").Right <= full.Get("ScorePanel").Left, "the move controls are not beside the board");
        Assert.True(full.Get("RotationPanel").Left >= full.Get("ScorePanel").Right, "the turn controls are not beside the board");
        // Drawn across the whole screen, not in a window-sized corner: the far corner holds the turn controls' colour.
        var turn = full.Get("ButtonClockwise");
        Assert.True(turn.Left > 540, "the turn button lies inside the old window's corner");
        var (r, g, b, _) = shot.Pixel((int)turn.Left + 8, (int)turn.Center.Y);
        Assert.True(b > 120 && r > 80 && g < r, $"the turn button's purple is not drawn where the layout puts it: ({r}, {g}, {b})");

        var window = DumpedScene.Read(Path.Combine(_dir, "window.json"));
        Assert.Equal((540, 960), (window.Width, window.Height));
        var windowShot = Png.Read(Path.Combine(_dir, "window.png"));
        Assert.Equal((540, 960), (windowShot.Width, windowShot.Height));
        Assert.True(window.Get("MovementPanel").Top >= window.Get("LevelPanel").Bottom, "back in the tall window, the controls are not under the board");

        var again = DumpedScene.Read(Path.Combine(_dir, "full-again.json"));
        Assert.Equal((sw, sh), (again.Width, again.Height));
    }

    // On home the focus ring starts on EASY, on the pause panel on RESUME: Enter would press them.
    [Theory]
    [InlineData("HomeScene", "", "ModePanel", false)]
    [InlineData("GameScene", "tap Escape\nwait 30\n", "PanelPause", true)]
    public void Alt_Enter_switches_full_screen_and_presses_no_focused_button(string scene, string before, string panel, bool shownBefore)
    {
        using var game = GameWindow.Start(display, _dir, $"""
            wait 60
            {before}dump before.json
            wait-for full
            wait 20
            dump full.json
            wait-for back
            wait 20
            dump back.json
            quit
            """, $"--Game:FirstScene={scene}", "--Help:FirstGame=false");
        game.WaitFor("before.json");
        game.Key("alt+Return");
        game.Signal("full");
        game.WaitFor("full.json");
        game.Key("alt+Return");
        game.Signal("back");
        game.WaitForExit();

        bool Shown(string dump) => DumpedScene.Read(Path.Combine(_dir, dump)).Items.Any(i => i.Name == panel && i.Active);
        var before0 = DumpedScene.Read(Path.Combine(_dir, "before.json"));
        var full = DumpedScene.Read(Path.Combine(_dir, "full.json"));
        var back = DumpedScene.Read(Path.Combine(_dir, "back.json"));
        Assert.Equal(shownBefore, Shown("before.json"));
        Assert.NotEqual((before0.Width, before0.Height), (full.Width, full.Height));
        Assert.Equal((before0.Width, before0.Height), (back.Width, back.Height));
        Assert.Equal(shownBefore, Shown("full.json"));
        Assert.Equal(shownBefore, Shown("back.json"));
    }
}
