using System.Globalization;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// The game screen's promotion tile, rectangle banner and interstitials in the real window, reached and
/// dismissed with real X key presses and clicks while a fixed-step script waits, dumps and takes pictures.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class HooksWindowTests(XvfbDisplay display) : IDisposable
{
    private const int Width = 540, Height = 960;

    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-hooks-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private GameWindow Game(string script, params string[] args) =>
        GameWindow.Start(display, _dir, script,
            [.. args, "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture)]);

    private DumpedScene Dump(string name) => DumpedScene.Read(Path.Combine(_dir, name));

    // PILLFALL_SHOTS names a folder that keeps the pictures for a look by eye.
    private void Keep(string shot)
    {
        var folder = Environment.GetEnvironmentVariable("PILLFALL_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(_dir, shot), Path.Combine(folder, "hooks-" + shot), overwrite: true);
    }

    private static bool Shown(DumpedScene s, string name) => s.Items.Any(i => i.Name == name && i.Active);

    private static DumpedScene.Item Active(DumpedScene s, string name) => s.Items.Single(i => i.Name == name && i.Active);

    [Fact]
    public void Pausing_a_game_started_from_the_home_screen_shows_the_rectangle_banner_and_a_promotion_tile_over_the_shade()
    {
        using var game = Game("""
            wait 150
            dump home.json
            wait-for mode
            wait 60
            dump panel.json
            wait-for play
            wait 150
            dump game.json
            wait-for pause
            wait 30
            dump pause.json
            screenshot pause.png
            quit
            """);
        game.WaitFor("home.json");
        game.Key("2");
        game.Signal("mode");
        game.WaitFor("panel.json");
        Assert.True(Shown(Dump("panel.json"), "ModePanel"), "2 opened no mode panel");
        game.Key("Return");
        game.Signal("play");
        game.WaitFor("game.json");
        var playing = Dump("game.json");
        Assert.Equal("GameScene", playing.Scene);
        // Playing, the banner is away and the tile hidden.
        Assert.False(Shown(playing, "BannerRect"), "the banner stands over the board");
        Assert.False(Shown(playing, "AdsOtherPanel"), "the tile shows during play");
        game.Key("Escape");
        game.Signal("pause");
        game.WaitForExit();

        var paused = Dump("pause.json");
        Assert.True(Shown(paused, "PanelPause"), "Escape did not pause");
        var banner = Active(paused, "BannerRect");
        Assert.Equal((300f, 250f, (float)Height), (banner.Rect!.Value.W, banner.Rect.Value.H, banner.Bottom));
        var tile = Active(paused, "AdsOtherPanel");
        // The tile sits above the shade in drawing order, so it is what a click there reaches.
        var order = paused.Items.Select(i => i.Name).ToList();
        Assert.True(order.IndexOf("AdsOtherPanel") > order.IndexOf("PanelPause"), "the tile is under the pause shade");
        Assert.DoesNotContain(paused.Items, i => i.Name == "(house interstitial)");

        // The tile is drawn in its place: not the shade's colour at its middle.
        var png = Png.Read(Path.Combine(_dir, "pause.png"));
        Assert.Equal((Width, Height), (png.Width, png.Height));
        var (tx, ty) = tile.Center;
        var (sx, sy) = (8, Height / 2);
        Assert.NotEqual(png.Pixel(sx, sy), png.Pixel((int)tx, (int)ty));
        Keep("pause.png");
    }

    [Fact]
    public void A_won_level_with_over_ads_on_shows_the_end_panel_then_an_interstitial_closed_by_a_click_then_Next_plays_on()
    {
        // The level settings' slider starts at 0 viruses, so the round is won at its first tick.
        using var game = Game("""
            wait 300
            dump settings.json
            wait-for start
            wait 20
            dump board.json
            wait 200
            dump card.json
            screenshot card.png
            wait 200
            dump closable.json
            wait-for closed
            wait 30
            dump panel.json
            screenshot panel.png
            wait-for next
            wait 30
            dump next.json
            screenshot next.png
            quit
            """, "--Game:FirstScene=LevelSettingsScene", "--Ads:Test:Open=banner", "--Ads:Fallback:OverAds=1",
            "--Ads:Test:InterstitialSeconds=3", "--Ads:Test:LoadSeconds=0");
        game.WaitFor("settings.json");
        Assert.Equal("0", Dump("settings.json").Get("TextVirusLevel").Text);
        game.Key("Return");
        game.Signal("start");

        game.WaitFor("closable.json");
        var card = Dump("card.json");
        Assert.Equal("GameScene", card.Scene);
        Assert.True(Shown(card, "PanelStatus"), "no end panel under the card");
        Assert.Equal("GAME WIN", card.Get("TextStatus").Text);
        Assert.True(Shown(card, "(house interstitial)"), "the end panel asked for no interstitial");
        Assert.Contains(card.Items, i => i.Name == "Status" && i.Active && i.Text is { } t && t.StartsWith("Close in ", StringComparison.Ordinal));
        Assert.DoesNotContain(card.Items, i => i.Name == "ButtonClose" && i.Active && i.Path.Contains("house", StringComparison.Ordinal));

        var closable = Dump("closable.json");
        var close = closable.Items.Single(i => i.Name == "ButtonClose" && i.Active && i.Path.StartsWith("(house interstitial)", StringComparison.Ordinal));
        game.Click(close);
        game.Signal("closed");

        game.WaitFor("panel.json");
        var panel = Dump("panel.json");
        Assert.False(Shown(panel, "(house interstitial)"), "the click did not close the card");
        Assert.True(Shown(panel, "PanelStatus"));
        Assert.True(Shown(panel, "AdsOtherPanel"), "the end panel shows no promotion tile");
        Assert.True(Shown(panel, "BannerRect"), "the end panel shows no rectangle banner");
        game.Click(Active(panel, "ButtonNext"));
        game.Signal("next");
        game.WaitForExit();

        var next = Dump("next.json");
        Assert.Equal("GameScene", next.Scene);
        Assert.False(Shown(next, "PanelStatus"), "Next did not close the end panel");
        Assert.Equal("1", next.Get("TextLevel").Text);
        // "Next" asks for no second interstitial after the end panel's, and takes the tile and the banner away.
        Assert.False(Shown(next, "(house interstitial)"), "Next asked for a second interstitial");
        Assert.False(Shown(next, "AdsOtherPanel"));
        Assert.False(Shown(next, "BannerRect"));
        foreach (var shot in new[] { "card.png", "panel.png", "next.png" }) Keep(shot);
    }
}
