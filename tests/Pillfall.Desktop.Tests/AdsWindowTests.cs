namespace Pillfall.Desktop.Tests;

/// <summary>The in-window ads in the real window, their close button clicked with real X events.</summary>
[Collection(DisplayCollection.Name)]
public sealed class AdsWindowTests(XvfbDisplay display) : IDisposable
{
    private const int Width = 540, Height = 960;

    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-ads-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string At(string name) => Path.Combine(_dir, name);

    [Fact]
    public void An_interstitial_over_the_home_screen_counts_down_then_a_real_click_on_close_takes_it_away()
    {
        // 3 s of countdown at 60 frames a second; the click comes while the script waits for it.
        using var game = GameWindow.Start(display, _dir, new GameOptions
        {
            Script = """
                wait 30
                screenshot countdown.png
                dump countdown.json
                wait 200
                screenshot closable.png
                dump closable.json
                wait-for closed
                wait 30
                dump after.json
                screenshot after.png
                quit
                """,
            ScriptName = "ad.script",
            Width = Width,
            Height = Height,
            Audio = null,
            Args = ["--Ads:Test:Open=interstitial", "--Ads:Test:InterstitialSeconds=3", "--Ads:Test:LoadSeconds=0"],
        });
        game.WaitFor("closable.json");
        var closable = game.Dump("closable.json");

        var countdown = DumpedScene.Read(At("countdown.json"));
        Assert.Contains(countdown.Items, i => i.Name == "(house interstitial)" && i.Active);
        Assert.Contains(countdown.Items, i => i.Name == "Status" && i.Active && i.Text is { } t && t.StartsWith("Close in ", StringComparison.Ordinal));
        Assert.DoesNotContain(countdown.Items, i => i.Name == "ButtonClose" && i.Active);
        // A sibling app of the shipped configuration (the banner set up beside it may have taken the first).
        Assert.Contains(countdown.Items, i => i.Name == "AppName" && i.Active && i.Text is "Lantern Lane" or "Orbit Gardener");

        // A quick click, pressed and let go inside one frame, as a touchpad tap gives.
        game.Click(closable.Items.Single(i => i.Name == "ButtonClose" && i.Active));
        // The next interstitial is asked for at once: its icon comes from the local service and is kept.
        var icons = Path.Combine(At("data"), "icons");
        game.WaitUntil(() => Directory.Exists(icons) && Directory.EnumerateFiles(icons).Any(f => f.EndsWith(".png", StringComparison.Ordinal)), "the next card's icon to be kept");
        game.Signal("closed");
        game.WaitForExit();

        var after = DumpedScene.Read(At("after.json"));
        Assert.Equal("HomeScene", after.Scene);
        Assert.DoesNotContain(after.Items, i => i.Name == "(house interstitial)");
        // The next interstitial was asked for and the icon was fetched from the local service and kept.
        Assert.Contains(Directory.EnumerateFiles(Path.Combine(At("data"), "icons")), f => f.EndsWith(".png", StringComparison.Ordinal));

        var before = Png.Read(At("closable.png"));
        var gone = Png.Read(At("after.png"));
        Assert.NotEqual(before.Pixel(Width / 2, 200), gone.Pixel(Width / 2, 200));
    }

    [Fact]
    public void The_rectangle_banner_stands_at_the_bottom_of_the_window_with_a_sibling_apps_icon_and_name()
    {
        var run = GameWindow.Run(display, _dir, new GameOptions
        {
            Script = """
                wait 240
                screenshot banner.png
                dump banner.json
                quit
                """,
            ScriptName = "banner.script",
            RealInput = false,
            Width = Width,
            Height = Height,
            Audio = null,
            Args = ["--Ads:Test:Open=banner", "--Ads:Test:LoadSeconds=0"],
        }, TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, run.Output);

        var dump = DumpedScene.Read(At("banner.json"));
        var banner = dump.Items.Single(i => i.Name == "BannerRect");
        Assert.True(banner.Active);
        Assert.Equal((300f, 250f, Height), (banner.Rect!.Value.W, banner.Rect.Value.H, banner.Bottom));
        Assert.Contains(dump.Items, i => i.Name == "AppName" && i.Active && i.Path.Contains("BannerRect", StringComparison.Ordinal) && i.Text is { Length: > 0 } t && t != "More games");

        // The icon is drawn: the banner's middle holds many colours, not the flat placeholder.
        var png = Png.Read(At("banner.png"));
        var (cx, cy) = banner.Center;
        var colours = new HashSet<(byte, byte, byte, byte)>();
        for (var dx = -40; dx <= 40; dx += 4)
            for (var dy = -60; dy <= 20; dy += 4)
                colours.Add(png.Pixel((int)cx + dx, (int)cy + dy));
        Assert.True(colours.Count > 20, $"{colours.Count} colours in the icon's place");
    }
}
