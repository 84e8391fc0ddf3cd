namespace Pillfall.Desktop.Tests;

/// <summary>
/// Store links from the real window, clicked with real X events, on a machine whose link opener is a stand-in
/// put first on the game's PATH: one that opens the page (and writes down which), or one that gives up as
/// xdg-open does when there is no web browser.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class LinkWindowTests(XvfbDisplay display) : IDisposable
{
    private const int Width = 540, Height = 960;
    private const string PackageId = "com.example.pillfall";
    private const string StoreForm = "https://store.test/apps/details?id={id}";

    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-links-").FullName;

    private string Bin => Path.Combine(_dir, "bin");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private GameWindow Game(FakeOpener.Kind opener, string script, params string[] args)
    {
        FakeOpener.Write(Bin, opener);
        var path = Bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        return GameWindow.Start(display, _dir, new GameOptions
        {
            Script = script,
            Environment = new Dictionary<string, string> { ["PATH"] = path },
            Width = Width,
            Height = Height,
            Args = [.. args, "--App:PackageId=" + PackageId, "--Store:WebUrl=" + StoreForm],
        });
    }

    private DumpedScene Dump(string name) => DumpedScene.Read(Path.Combine(_dir, name));

    // PILLFALL_SHOTS names a folder that keeps the pictures for a look by eye.
    private void Keep(string shot)
    {
        var folder = Environment.GetEnvironmentVariable("PILLFALL_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(_dir, shot), Path.Combine(folder, "links-" + shot), overwrite: true);
    }

    private static bool Shown(DumpedScene s, string name) => s.Items.Any(i => i.Name == name && i.Active);

    private static DumpedScene.Item Active(DumpedScene s, string name) => s.Items.Single(i => i.Name == name && i.Active);

    [Theory]
    [InlineData(FakeOpener.Kind.Opens)]
    [InlineData(FakeOpener.Kind.GivesUp)]
    public void RATE_on_the_end_panel_opens_the_games_store_page_or_says_in_the_window_that_it_could_not(FakeOpener.Kind opener)
    {
        // The level settings' slider starts at 0 viruses, so the round is won at its first tick.
        using var game = Game(opener, """
            wait 300
            dump settings.json
            wait-for start
            wait 260
            dump panel.json
            screenshot panel.png
            wait-for clicked
            wait 60
            dump clicked.json
            screenshot clicked.png
            quit
            """, "--Game:FirstScene=LevelSettingsScene", "--Ads:Enabled=false");
        game.WaitFor("settings.json");
        game.Key("Return");
        game.Signal("start");
        game.WaitFor("panel.png");
        var panel = Dump("panel.json");
        Assert.True(Shown(panel, "PanelStatus"), "no end panel");
        Assert.Equal("GAME WIN", panel.Get("TextStatus").Text);
        Assert.Equal("RATE", panel.Get("TextRate").Text);
        // The button lies inside the panel, under the round's own button.
        var (box, rate, next) = (Active(panel, "PanelStatus"), Active(panel, "ButtonRate"), Active(panel, "ButtonNext"));
        Assert.True(rate.Top >= next.Bottom && rate.Bottom <= box.Bottom && rate.Left >= box.Left && rate.Right <= box.Right, $"RATE at {rate.Rect} is not under Next {next.Rect} inside {box.Rect}");

        game.Click(rate);
        if (opener == FakeOpener.Kind.Opens)
            game.WaitUntil(() => FakeOpener.Opened(Bin) is not null, "RATE to open the store page");
        else
            game.WaitForOutput("Could not open https://store.test/apps/details?id=" + PackageId);
        game.Signal("clicked");
        game.WaitForExit();

        var clicked = Dump("clicked.json");
        Assert.True(Shown(clicked, "PanelStatus"), "the end panel went away");
        if (opener == FakeOpener.Kind.Opens)
        {
            Assert.Equal("https://store.test/apps/details?id=" + PackageId, FakeOpener.Opened(Bin));
            Assert.False(Shown(clicked, "Message"), "a page that opened was reported as failed");
        }
        else
        {
            Assert.Null(FakeOpener.Opened(Bin));
            Assert.Equal("Could not open the store page", Active(clicked, "Message").Text);
        }
        Keep("panel.png");
        File.Copy(Path.Combine(_dir, "clicked.png"), Path.Combine(_dir, $"clicked-{opener}.png"), overwrite: true);
        Keep($"clicked-{opener}.png");
    }

    [Fact]
    public void A_promotion_tile_whose_store_page_cannot_open_says_so_and_is_drawn_as_before_once_the_answer_is_given()
    {
        using var game = Game(FakeOpener.Kind.GivesUp, """
            wait 150
            dump home.json
            wait-for mode
            wait-for loaded
            wait 30
            dump panel.json
            screenshot before.png
            wait-for clicked
            wait 30
            dump dialog.json
            screenshot dialog.png
            wait-for answered
            wait 30
            dump after.json
            screenshot after.png
            quit
            """);
        game.WaitFor("home.json");
        game.Key("1");
        game.Signal("mode");
        // Every tile's icon has come from the local service (the banner's may be among them).
        game.WaitUntil(() => CountLines(game.Output, "Download Succes") >= 5, "every tile's icon to come");
        game.Signal("loaded");
        game.WaitFor("before.png");
        var tile = Active(Dump("panel.json"), "AdsOther2");

        game.Click(tile);
        game.WaitForOutput("Could not open https://store.test/apps/details?id=");
        game.Signal("clicked");
        game.WaitFor("dialog.png");
        var dialog = Dump("dialog.json");
        Assert.Equal("Could not open the store page", Active(dialog, "Message").Text);
        game.Key("Return");
        // Away from the tile, so its picture after has no pointer over it: the script looks thirty frames later.
        game.MoveTo(20, 20);
        game.Signal("answered");
        game.WaitForExit();

        Assert.False(Shown(Dump("after.json"), "Message"), "Enter did not close the message");
        // The tile's icon, inside the focus ring's reach, is drawn as it was before the click.
        var (before, after) = (Png.Read(Path.Combine(_dir, "before.png")), Png.Read(Path.Combine(_dir, "after.png")));
        var r = tile.Rect!.Value;
        var inset = r.W * 0.2f;
        var changed = 0;
        var total = 0;
        for (var y = (int)(r.Y + inset); y < (int)(r.Y + r.H - inset); y++)
            for (var x = (int)(r.X + inset); x < (int)(r.X + r.W - inset); x++, total++)
                if (before.Pixel(x, y) != after.Pixel(x, y)) changed++;
        Assert.True(changed <= total / 50, $"{changed} of {total} pixels of the tile differ from before the click");
        foreach (var shot in new[] { "before.png", "dialog.png", "after.png" }) Keep(shot);
    }

    private static int CountLines(string output, string text) =>
        output.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));
}
