using System.Globalization;
using System.Text;
using Pillfall.Engine.Storage;
using Pillfall.RealtimeDb;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// The menus in the real window, played with real X key presses, clicks and wheel turns (xdotool) from a
/// fresh data folder. The game dumps its scene every few frames, so the test waits on what the window
/// shows rather than on the clock; screenshots are taken of the window itself.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class MenuWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-menus-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Data => Path.Combine(_dir, "data");

    private static string Record(string id, string name, int hardLevel, string country) =>
        $"{{\"CountryCode\":\"{country}\",\"FbId\":\"{id}\",\"UserName\":\"{name}\",\"Level_Easy\":0,\"Time_Easy\":0," +
        $"\"Level_Hard\":{hardLevel},\"Time_Hard\":30.5,\"Level_Hardest\":0,\"Time_Hardest\":0}}";

    // The local leaderboard the game's embedded database will open: the same store, filled beforehand.
    private async Task SeedLeaderboard(params (string Id, string Name, int Level, string Country)[] players)
    {
        await using var server = await RealtimeDbServer.StartAsync(new RealtimeDbOptions { DataDirectory = Path.Combine(Data, "database") });
        using var http = new HttpClient();
        foreach (var p in players)
        {
            // Each record is written by its owner, as the shipped rules ask.
            using var request = new HttpRequestMessage(HttpMethod.Put, $"{server.BaseUri.ToString().TrimEnd('/')}/Leaderboard/{p.Id}.json")
            {
                Content = new StringContent(Record(p.Id, p.Name, p.Level, p.Country), Encoding.UTF8, "application/json"),
            };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", server.IssueToken(p.Id));
            var put = await http.SendAsync(request);
            Assert.True(put.IsSuccessStatusCode, await put.Content.ReadAsStringAsync());
        }
    }

    private void SeedUnlocked(int level, int hard)
    {
        Directory.CreateDirectory(Data);
        var prefs = new PreferenceStore(Path.Combine(Data, DataFolder.PreferencesFile));
        prefs.SetInt("level_unlock" + hard.ToString(CultureInfo.InvariantCulture), level);
        prefs.Flush();
    }

    // Screenshots are kept for a person to look at when PILLFALL_SHOTS names a folder.
    private static void Keep(string shot, string name)
    {
        var folder = Environment.GetEnvironmentVariable("PILLFALL_SHOTS");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        File.Copy(shot, Path.Combine(folder, name), overwrite: true);
    }

    // The mode panel's title; the leaderboard's header has a mode line of the same name.
    private static string? ModeTitle(DumpedScene s) => s.Items.Single(i => i.Path.EndsWith("/ModeContent/TextMode", StringComparison.Ordinal)).Text;

    private static bool Shown(DumpedScene s, string name) => s.Items.Any(i => i.Name == name && i.Active);

    // Past the splash, whose own first frame has no fade yet (a key pressed during its picture only skips it).
    private static bool Faded(DumpedScene s) => s.Scene != "SplashScene" && !Shown(s, "Fade");

    private static string? FirstLevel(DumpedScene s) => s.Items.Single(i => i.Path.EndsWith("/ButtonLevel0/TextLevel", StringComparison.Ordinal)).Text;

    [Fact]
    public async Task A_fresh_start_goes_from_the_splash_to_home_with_music_then_HARD_shows_its_best_player_plays_at_MID_and_Escape_leads_back_to_the_exit()
    {
        await SeedLeaderboard(("p1", "Mira", 12, "SE"), ("p2", "Otto", 4, "FI"));
        using var sink = new NullSink(_dir);
        using var game = Live(display, _dir, Data, 540, 960, sink.RuntimeDir);

        // The splash hands over at once: the home screen opens under the splash's picture, which fades.
        game.WaitFor(s => s.Scene == "HomeScene" && Shown(s, "SplashTitle"), "the home screen under the splash");
        var home = game.WaitFor(Faded, "the splash to fade");
        game.WaitForOutput("Enabling data collection.");
        // Listen to the home screen for a while before leaving it.
        game.WaitUntil(() => sink.RecordedSeconds > 5, "the sink to record five seconds");

        Click(game, home.Get("ButtonHard"));
        var panel = game.WaitFor(s => Shown(s, "ModePanel") && ModeTitle(s) == "HARD MODE", "the HARD panel");
        panel = game.WaitFor(s => s.Items.Any(i => i.Path.EndsWith("/PlayerTop/TextName", StringComparison.Ordinal) && i.Text == "Mira"), "the best player's name");
        Assert.True(Shown(panel, "AdsOther0"), "the promotion tiles are hidden");

        Click(game, panel.Get("ButtonHighScore"));
        game.WaitFor(s => Shown(s, "LeaderPanel"), "the leaderboard window");
        Key(game, "Escape");
        panel = game.WaitFor(s => !Shown(s, "LeaderPanel") && Shown(s, "ModePanel"), "Escape to close the leaderboard only");

        Click(game, panel.Get("ButtonPlay"));
        var play = game.WaitFor(s => s.Scene == "GameScene", "the game");
        game.WaitForOutput("Playing HARD mode at MID, level 1");
        Assert.Equal("1", game.WaitFor(s => s.Scene == "GameScene" && s.Items.Any(i => i.Name == "TextLevel"), "the board").Get("TextLevel").Text);

        Key(game, "Escape");
        var paused = game.WaitFor(s => Shown(s, "PanelPause"), "Escape to pause the game");
        Click(game, paused.Get("ButtonHome"));
        game.WaitFor(s => s.Scene == "HomeScene" && Faded(s), "the pause panel's home button");
        Key(game, "2");
        game.WaitFor(s => Shown(s, "ModePanel"), "2 to open the HARD panel");
        Key(game, "Escape");
        game.WaitFor(s => !Shown(s, "ModePanel") && !Shown(s, "Message"), "Escape to close the panel");
        Key(game, "Escape");
        var dialog = game.WaitFor(s => Shown(s, "Message"), "Escape to ask about leaving");
        Assert.Equal("Do you want to exit game?", dialog.Get("Message").Text);
        Key(game, "Escape");
        game.WaitFor(s => !Shown(s, "Message") && s.Scene == "HomeScene", "Escape to cancel");
        Key(game, "Escape");
        game.WaitFor(s => Shown(s, "Message"), "the question again");
        // Enter answers the question: the game ends while the key is down.
        game.KeyDown("Return");
        var code = game.WaitForExitCode();
        game.KeyUp("Return");

        Assert.Equal(0, code);
        Assert.Contains("Application ending after", game.Output);
        Assert.True(File.Exists(Path.Combine(Data, DataFolder.PreferencesFile)));
        // Seconds 3 to 5 were on the home screen: its music reached the sink. -40 dBFS is 0.01.
        var rms = sink.Rms(3, 5);
        Assert.True(rms > 0.01, $"the home music at the sink is too quiet: RMS {rms:0.0000}");
    }

    [Fact]
    public void With_45_levels_unlocked_in_EASY_the_level_list_pages_with_keys_the_wheel_and_the_arrows_and_plays_only_open_levels()
    {
        SeedUnlocked(45, 1);
        using var game = Live(display, _dir, Data, 540, 960);
        game.WaitFor(Faded, "the home screen");

        Key(game, "1");
        game.WaitFor(s => Shown(s, "ModePanel") && ModeTitle(s) == "EASY MODE", "1 to open the EASY panel");
        Key(game, "Return");
        var list = game.WaitFor(s => s.Scene == "LevelScene" && s.Get("TextPage").Text == "Page 3 / 3", "the level list on page 3");
        Assert.Equal("41", FirstLevel(list));
        Assert.False(Shown(list, "ButtonRight"));

        // The focus starts on level 45; Left walks to the first column and then pages back.
        for (var i = 0; i < 5; i++) Key(game, "Left");
        game.WaitFor(s => s.Get("TextPage").Text == "Page 2 / 3", "Left past the first column to page back");
        Wheel(game, down: true);
        game.WaitFor(s => s.Get("TextPage").Text == "Page 3 / 3", "the wheel to page on");
        Wheel(game, down: true);
        Wheel(game, down: false);
        Wheel(game, down: false);
        Wheel(game, down: false);
        list = game.WaitFor(s => s.Get("TextPage").Text == "Page 1 / 3", "the wheel to page back to 1");
        Assert.False(Shown(list, "ButtonLeft"));
        Wheel(game, down: false);
        Click(game, list.Get("ButtonRight"));
        list = game.WaitFor(s => s.Get("TextPage").Text == "Page 2 / 3", "the right arrow");
        Assert.Equal("21", FirstLevel(list));
        Key(game, "Escape");
        game.WaitFor(s => s.Scene == "HomeScene", "Escape to go home");

        Key(game, "1");
        game.WaitFor(s => Shown(s, "ModePanel"), "the panel again");
        Key(game, "Return");
        list = game.WaitFor(s => s.Scene == "LevelScene" && Faded(s), "the level list again");
        Click(game, list.Get("ButtonLevel5"));
        Click(game, list.Get("ButtonLevel4"));
        var board = game.WaitFor(s => s.Scene == "GameScene" && s.Items.Any(i => i.Name == "TextLevel" && i.Text == "45"), "level 45 (46 is locked)");
        Assert.Equal("45", board.Get("TextLevel").Text);
        game.Stop();
    }

    [Theory]
    [InlineData(500, 500)]
    [InlineData(1280, 720)]
    public void In_a_square_and_a_wide_window_Left_at_the_tiles_left_edge_pages_back_as_Right_at_the_right_edge_pages_on(int width, int height)
    {
        SeedUnlocked(45, 1);
        using var game = Live(display, _dir, Data, width, height);
        game.WaitFor(Faded, "the home screen");
        Key(game, "1");
        game.WaitFor(s => Shown(s, "ModePanel") && ModeTitle(s) == "EASY MODE", "1 to open the EASY panel");
        Key(game, "Return");
        game.WaitFor(s => s.Scene == "LevelScene" && Faded(s) && s.Get("TextPage").Text == "Page 3 / 3", "the level list on page 3");

        // The focus starts on level 45, the last column: four steps to the first, the fifth pages back, past
        // the home button or the page arrow that stands beyond the tiles.
        for (var i = 0; i < 5; i++) Key(game, "Left");
        var list = game.WaitFor(s => s.Get("TextPage").Text == "Page 2 / 3", "Left past the first column to page back");
        Assert.Equal("21", FirstLevel(list));
        for (var i = 0; i < 5; i++) Key(game, "Right");
        game.WaitFor(s => s.Get("TextPage").Text == "Page 3 / 3", "Right past the last column to page on");
        game.Stop();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Every_menu_screen_fills_the_window_in_a_tall_and_a_wide_window(int width, int height)
    {
        SeedUnlocked(45, 1);
        var shots = new List<(string Name, string Path)>();
        string Shot(GameWindow g, string name)
        {
            var path = Path.Combine(_dir, $"{name}-{width}x{height}.png");
            g.Screenshot(Path.GetFileName(path));
            shots.Add((name, path));
            Keep(path, Path.GetFileName(path));
            return path;
        }

        using (var game = Live(display, _dir, Data, width, height))
        {
            game.WaitFor(s => Shown(s, "SplashTitle"), "the splash");
            Shot(game, "splash");
            var home = game.WaitFor(Faded, "the home screen");
            Shot(game, "home");
            Key(game, "1");
            game.WaitFor(s => Shown(s, "ModePanel") && s.Get("BgModePanel").Rect!.Value.W > 100, "the panel");
            // Its opening grow settles within 42 frames.
            game.WaitFrames(42);
            Shot(game, "panel");
            Click(game, game.Now().Get("ButtonHighScore"));
            game.WaitFor(s => Shown(s, "LeaderPanel"), "the leaderboard");
            game.WaitFrames(24);
            Shot(game, "leaderboard");
            Key(game, "Escape");
            // The leaderboard shrinks away first; a second Escape then closes the panel.
            game.WaitFor(s => !Shown(s, "LeaderPanel") && Shown(s, "ModePanel"), "the leaderboard to close");
            Key(game, "Escape");
            game.WaitFor(s => !Shown(s, "ModePanel"), "back home");
            Key(game, "Escape");
            game.WaitFor(s => Shown(s, "Message"), "the exit question");
            Shot(game, "exit");
            Key(game, "Escape");
            Key(game, "1");
            game.WaitFor(s => Shown(s, "ModePanel"), "the panel");
            Key(game, "Return");
            game.WaitFor(s => s.Scene == "LevelScene" && Faded(s), "the level list");
            Shot(game, "levels");
            Key(game, "Left");
            Key(game, "Return");
            game.WaitFor(s => s.Scene == "GameScene" && s.Items.Any(i => i.Name == "TextLevel" && i.Text == "44"), "the game");
            game.WaitFrames(30);
            Shot(game, "game");
            Assert.True(Shown(home, "ButtonEasy"));
            game.Stop();
        }
        using (var settings = Live(display, _dir, Path.Combine(_dir, "data2"), width, height, extraArgs: ["--Game:FirstScene=LevelSettingsScene"]))
        {
            settings.WaitFor(s => s.Scene == "LevelSettingsScene" && Faded(s), "the level settings");
            Shot(settings, "settings");
            Key(settings, "Right");
            settings.WaitFor(s => s.Get("TextVirusLevel").Text == "1", "Right to move the slider");
            settings.Stop();
        }

        foreach (var (name, path) in shots)
        {
            var png = Png.Read(path);
            Assert.True((png.Width, png.Height) == (width, height), $"{name}: {png.Width}x{png.Height}");
            Assert.True(png.DistinctColours() > 50, $"{name} is (nearly) one flat colour");
            // No dark bars: the dusk background reaches both side edges and the bottom.
            foreach (var (x, y) in new[] { (2, height / 2), (width - 3, height / 2), (width / 2, height - 3) })
            {
                var (r, g, b, _) = png.Pixel(x, y);
                Assert.True(r + g + b > 20, $"{name}: the pixel at ({x}, {y}) is black");
            }
        }
    }

    /// <summary>
    /// The game as a player runs it (real time, no fixed step), watched through the driver's looks. A real press lasts
    /// a while: the window reads the keys once a frame, so down and up go a few frames apart, and a frame or two pass
    /// before the next thing is done.
    /// </summary>
    private static GameWindow Live(XvfbDisplay display, string dir, string data, int width, int height, string? soundServer = null, string[]? extraArgs = null) =>
        GameWindow.Start(display, dir, new GameOptions
        {
            Script = null,
            ScriptName = "watch-" + Guid.NewGuid().ToString("N")[..8] + ".script",
            FixedStep = false,
            Seed = null,
            DataDir = data,
            Width = width,
            Height = height,
            Audio = null,
            SoundServer = soundServer,
            Args = extraArgs ?? [],
        });

    private static void Key(GameWindow game, string key)
    {
        game.Focus();
        game.HoldKey(key, 5);
        game.WaitFrames(3);
    }

    private static void Click(GameWindow game, DumpedScene.Item item)
    {
        game.MoveTo(item);
        game.WaitFrames(3);
        game.Hold(game.MouseDown, game.MouseUp, 5);
        game.WaitFrames(3);
    }

    private static void Wheel(GameWindow game, bool down)
    {
        game.Wheel(down);
        game.WaitFrames(7);
    }
}
