using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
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
        using var game = LiveGame.Start(display.Display, _dir, Data, 540, 960, sink.RuntimeDir);

        // The splash hands over at once: the home screen opens under the splash's picture, which fades.
        game.WaitFor(s => s.Scene == "HomeScene" && Shown(s, "SplashTitle"), "the home screen under the splash");
        var home = game.WaitFor(Faded, "the splash to fade");
        game.WaitForOutput("Enabling data collection.");
        // Listen to the home screen for a while before leaving it.
        Assert.True(SpinWait.SpinUntil(() => sink.RecordedSeconds > 5, TimeSpan.FromSeconds(30)), "the sink recorded too little");

        game.Click(home.Get("ButtonHard"));
        var panel = game.WaitFor(s => Shown(s, "ModePanel") && ModeTitle(s) == "HARD MODE", "the HARD panel");
        panel = game.WaitFor(s => s.Items.Any(i => i.Path.EndsWith("/PlayerTop/TextName", StringComparison.Ordinal) && i.Text == "Mira"), "the best player's name");
        Assert.True(Shown(panel, "AdsOther0"), "the promotion tiles are hidden");

        game.Click(panel.Get("ButtonHighScore"));
        game.WaitFor(s => Shown(s, "LeaderPanel"), "the leaderboard window");
        game.Key("Escape");
        panel = game.WaitFor(s => !Shown(s, "LeaderPanel") && Shown(s, "ModePanel"), "Escape to close the leaderboard only");

        game.Click(panel.Get("ButtonPlay"));
        var play = game.WaitFor(s => s.Scene == "GameScene", "the game");
        game.WaitForOutput("Playing HARD mode at MID, level 1");
        Assert.Equal("1", game.WaitFor(s => s.Scene == "GameScene" && s.Items.Any(i => i.Name == "TextLevel"), "the board").Get("TextLevel").Text);

        game.Key("Escape");
        var paused = game.WaitFor(s => Shown(s, "PanelPause"), "Escape to pause the game");
        game.Click(paused.Get("ButtonHome"));
        game.WaitFor(s => s.Scene == "HomeScene" && Faded(s), "the pause panel's home button");
        game.Key("2");
        game.WaitFor(s => Shown(s, "ModePanel"), "2 to open the HARD panel");
        game.Key("Escape");
        game.WaitFor(s => !Shown(s, "ModePanel") && !Shown(s, "Message"), "Escape to close the panel");
        game.Key("Escape");
        var dialog = game.WaitFor(s => Shown(s, "Message"), "Escape to ask about leaving");
        Assert.Equal("Do you want to exit game?", dialog.Get("Message").Text);
        game.Key("Escape");
        game.WaitFor(s => !Shown(s, "Message") && s.Scene == "HomeScene", "Escape to cancel");
        game.Key("Escape");
        game.WaitFor(s => Shown(s, "Message"), "the question again");
        game.Key("Return");

        Assert.Equal(0, game.WaitForExit());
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
        using var game = LiveGame.Start(display.Display, _dir, Data, 540, 960);
        game.WaitFor(Faded, "the home screen");

        game.Key("1");
        game.WaitFor(s => Shown(s, "ModePanel") && ModeTitle(s) == "EASY MODE", "1 to open the EASY panel");
        game.Key("Return");
        var list = game.WaitFor(s => s.Scene == "LevelScene" && s.Get("TextPage").Text == "Page 3 / 3", "the level list on page 3");
        Assert.Equal("41", FirstLevel(list));
        Assert.False(Shown(list, "ButtonRight"));

        // The focus starts on level 45; Left walks to the first column and then pages back.
        for (var i = 0; i < 5; i++) game.Key("Left");
        game.WaitFor(s => s.Get("TextPage").Text == "Page 2 / 3", "Left past the first column to page back");
        game.Wheel(down: true);
        game.WaitFor(s => s.Get("TextPage").Text == "Page 3 / 3", "the wheel to page on");
        game.Wheel(down: true);
        game.Wheel(down: false);
        game.Wheel(down: false);
        game.Wheel(down: false);
        list = game.WaitFor(s => s.Get("TextPage").Text == "Page 1 / 3", "the wheel to page back to 1");
        Assert.False(Shown(list, "ButtonLeft"));
        game.Wheel(down: false);
        game.Click(list.Get("ButtonRight"));
        list = game.WaitFor(s => s.Get("TextPage").Text == "Page 2 / 3", "the right arrow");
        Assert.Equal("21", FirstLevel(list));
        game.Key("Escape");
        game.WaitFor(s => s.Scene == "HomeScene", "Escape to go home");

        game.Key("1");
        game.WaitFor(s => Shown(s, "ModePanel"), "the panel again");
        game.Key("Return");
        list = game.WaitFor(s => s.Scene == "LevelScene" && Faded(s), "the level list again");
        game.Click(list.Get("ButtonLevel5"));
        game.Click(list.Get("ButtonLevel4"));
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
        using var game = LiveGame.Start(display.Display, _dir, Data, width, height);
        game.WaitFor(Faded, "the home screen");
        game.Key("1");
        game.WaitFor(s => Shown(s, "ModePanel") && ModeTitle(s) == "EASY MODE", "1 to open the EASY panel");
        game.Key("Return");
        game.WaitFor(s => s.Scene == "LevelScene" && Faded(s) && s.Get("TextPage").Text == "Page 3 / 3", "the level list on page 3");

        // The focus starts on level 45, the last column: four steps to the first, the fifth pages back, past
        // the home button or the page arrow that stands beyond the tiles.
        for (var i = 0; i < 5; i++) game.Key("Left");
        var list = game.WaitFor(s => s.Get("TextPage").Text == "Page 2 / 3", "Left past the first column to page back");
        Assert.Equal("21", FirstLevel(list));
        for (var i = 0; i < 5; i++) game.Key("Right");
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
        string Shot(LiveGame g, string name)
        {
            var path = Path.Combine(_dir, $"{name}-{width}x{height}.png");
            g.Screenshot(path);
            shots.Add((name, path));
            Keep(path, Path.GetFileName(path));
            return path;
        }

        using (var game = LiveGame.Start(display.Display, _dir, Data, width, height))
        {
            game.WaitFor(s => Shown(s, "SplashTitle"), "the splash");
            Shot(game, "splash");
            var home = game.WaitFor(Faded, "the home screen");
            Shot(game, "home");
            game.Key("1");
            game.WaitFor(s => Shown(s, "ModePanel") && s.Get("BgModePanel").Rect!.Value.W > 100, "the panel");
            Thread.Sleep(700);
            Shot(game, "panel");
            game.Click(game.State().Get("ButtonHighScore"));
            game.WaitFor(s => Shown(s, "LeaderPanel"), "the leaderboard");
            Thread.Sleep(400);
            Shot(game, "leaderboard");
            game.Key("Escape");
            // The leaderboard shrinks away first; a second Escape then closes the panel.
            game.WaitFor(s => !Shown(s, "LeaderPanel") && Shown(s, "ModePanel"), "the leaderboard to close");
            game.Key("Escape");
            game.WaitFor(s => !Shown(s, "ModePanel"), "back home");
            game.Key("Escape");
            game.WaitFor(s => Shown(s, "Message"), "the exit question");
            Shot(game, "exit");
            game.Key("Escape");
            game.Key("1");
            game.WaitFor(s => Shown(s, "ModePanel"), "the panel");
            game.Key("Return");
            game.WaitFor(s => s.Scene == "LevelScene" && Faded(s), "the level list");
            Shot(game, "levels");
            game.Key("Left");
            game.Key("Return");
            game.WaitFor(s => s.Scene == "GameScene" && s.Items.Any(i => i.Name == "TextLevel" && i.Text == "44"), "the game");
            Thread.Sleep(500);
            Shot(game, "game");
            Assert.True(Shown(home, "ButtonEasy"));
            game.Stop();
        }
        using (var settings = LiveGame.Start(display.Display, _dir, Path.Combine(_dir, "data2"), width, height, extraArgs: ["--Game:FirstScene=LevelSettingsScene"]))
        {
            settings.WaitFor(s => s.Scene == "LevelSettingsScene" && Faded(s), "the level settings");
            Shot(settings, "settings");
            settings.Key("Right");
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

    /// <summary>The game as a player runs it, watched through its scene dumps and driven through the X server.</summary>
    private sealed class LiveGame : IDisposable
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);
        private readonly Process _process;
        private readonly StringBuilder _output = new();
        private readonly string _display;
        private readonly string _state;
        private string _window = "";

        private LiveGame(Process process, string display, string state)
        {
            _process = process;
            _display = display;
            _state = state;
        }

        public string Output
        {
            get { lock (_output) return _output.ToString(); }
        }

        public static LiveGame Start(string display, string dir, string data, int width, int height, string? pulseRuntimeDir = null, string[]? extraArgs = null)
        {
            var name = "watch-" + Guid.NewGuid().ToString("N")[..8];
            var state = Path.Combine(dir, name + ".json");
            // A dump every five frames for as long as any test takes; the test ends the game itself.
            var script = new StringBuilder();
            for (var i = 0; i < 20_000; i++) script.Append("dump ").Append(name).Append(".json\nwait 5\n");
            var scriptPath = Path.Combine(dir, name + ".script");
            File.WriteAllText(scriptPath, script.ToString());

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { DesktopRun.GameDll, "--script", scriptPath, "--real-input", "--data-dir", data,
                         "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(a);
            foreach (var a in extraArgs ?? []) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment["XDG_RUNTIME_DIR"] = pulseRuntimeDir ?? Path.Combine(Path.GetTempPath(), "pillfall-no-sound-" + Guid.NewGuid().ToString("N"));
            var game = new LiveGame(Process.Start(psi)!, display, state);
            game._process.OutputDataReceived += (_, e) => game.Append(e.Data);
            game._process.ErrorDataReceived += (_, e) => game.Append(e.Data);
            game._process.BeginOutputReadLine();
            game._process.BeginErrorReadLine();
            game.FindWindow();
            return game;
        }

        private void Append(string? line)
        {
            if (line is null) return;
            lock (_output) _output.AppendLine(line);
        }

        private void FindWindow()
        {
            var found = SpinWait.SpinUntil(() =>
            {
                if (_process.HasExited) return true;
                _window = Xdo("search", "--onlyvisible", "--pid", _process.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Pillfall$").Trim().Split('\n')[0].Trim();
                return _window.Length > 0;
            }, Patience);
            Assert.True(found && !_process.HasExited, "the game's window never appeared:\n" + Output);
        }

        /// <summary>The latest dump; a dump being written is read again.</summary>
        public DumpedScene State()
        {
            for (var attempt = 0; ; attempt++)
            {
                try
                {
                    return DumpedScene.Read(_state);
                }
                catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException && attempt < 200)
                {
                    Thread.Sleep(20);
                }
            }
        }

        public DumpedScene WaitFor(Func<DumpedScene, bool> condition, string what)
        {
            DumpedScene? last = null;
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < Patience)
            {
                Assert.False(_process.HasExited, $"the game ended while waiting for {what}:\n{Output}");
                if (File.Exists(_state))
                {
                    last = State();
                    try
                    {
                        if (condition(last)) return last;
                    }
                    catch (InvalidOperationException)
                    {
                        // An object the condition names is not on this screen yet.
                    }
                }
                Thread.Sleep(40);
            }
            throw new Xunit.Sdk.XunitException($"waited in vain for {what}; last scene {last?.Scene}\n{Output}");
        }

        public void WaitForOutput(string text) =>
            Assert.True(SpinWait.SpinUntil(() => Output.Contains(text, StringComparison.Ordinal), Patience), $"the game never said '{text}':\n{Output}");

        // A real press lasts a while: the window reads the keys once a frame, so down and up go a few frames apart.
        public void Key(string key)
        {
            Xdo("windowfocus", "--sync", _window);
            Xdo("keydown", key);
            Thread.Sleep(90);
            Xdo("keyup", key);
            Thread.Sleep(60);
        }

        public void Click(DumpedScene.Item item)
        {
            var (x, y) = item.Center;
            Xdo("mousemove", "--window", _window, ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(60);
            Xdo("mousedown", "1");
            Thread.Sleep(90);
            Xdo("mouseup", "1");
            Thread.Sleep(60);
        }

        /// <summary>One notch of the wheel: X buttons 4 (away) and 5 (towards the player).</summary>
        public void Wheel(bool down)
        {
            Xdo("click", down ? "5" : "4");
            Thread.Sleep(120);
        }

        public void Screenshot(string path)
        {
            // A window only just mapped may not be readable yet; a moment later it is.
            var why = "";
            for (var attempt = 0; attempt < 10 && !File.Exists(path); attempt++)
            {
                why = Run("import", "-window", _window, path);
                if (!File.Exists(path)) Thread.Sleep(100);
            }
            Assert.True(File.Exists(path), $"no screenshot at {path}: {why}");
        }

        public int WaitForExit()
        {
            Assert.True(_process.WaitForExit(Patience), "the game did not end:\n" + Output);
            _process.WaitForExit();
            return _process.ExitCode;
        }

        /// <summary>Ends a game whose shutdown the test does not look at.</summary>
        public void Stop()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        private const string ErrorMark = "stderr: ";

        private string Xdo(params string[] args)
        {
            var all = Run("xdotool", args);
            var cut = all.IndexOf(ErrorMark, StringComparison.Ordinal);
            return cut < 0 ? all : all[..cut];
        }

        private string Run(string exe, params string[] args)
        {
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = _display;
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(20_000)) p.Kill();
            return stdout.Result + (stderr.Result.Length > 0 ? "\n" + ErrorMark + stderr.Result : "");
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }
}
