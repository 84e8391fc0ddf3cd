namespace Pillfall.Desktop.Tests;

/// <summary>
/// The rectangle banner shown with the pause panel never lies over the panel or the key hint: under the board in a
/// tall window, as it always stood, and in a corner where the wide layout puts the panel over the bottom middle.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class BannerPlacementWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-banner-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static bool Overlap(DumpedScene.Item a, DumpedScene.Item b) =>
        a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(500, 500, true)]
    public void The_rectangle_banner_leaves_the_pause_panel_and_the_key_hint_clear(int width, int height, bool bottomMiddle)
    {
        using var game = GameWindow.Start(display, _dir, """
            wait 200
            tap Escape
            wait 60
            dump paused.json
            screenshot paused.png
            quit
            """, "--Game:FirstScene=GameScene", "--Help:FirstGame=false", "--Ads:Test:Open=banner",
            "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture), "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        game.WaitForExit();
        var s = DumpedScene.Read(Path.Combine(_dir, "paused.json"));
        var banner = s.Items.Single(i => i.Name == "BannerRect" && i.Active);
        foreach (var name in new[] { "PausePanel", "ButtonHome", "ButtonResume", "ButtonReplay", "Keys" })
        {
            var item = s.Items.Single(i => i.Name == name && i.Active && i.Rect is not null);
            Assert.False(Overlap(banner, item), $"at {width} x {height} the banner ({banner.Rect}) covers {name} ({item.Rect})");
        }
        Assert.InRange(banner.Left, 0, width - banner.Rect!.Value.W);
        Assert.Equal(height, banner.Bottom, 1);
        Assert.Equal(bottomMiddle, Math.Abs(banner.Center.X - width / 2f) < 2);
    }
}
