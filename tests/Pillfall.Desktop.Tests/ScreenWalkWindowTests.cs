/*
 * Walks the real game window through its menus, a played round, the level settings and an ad card,
 * and checks the layout at each stop. Each test starts a game on a seeded data folder, with a
 * leaderboard server filled beforehand, then drives it through a SteppedPlay one step at a time.
 * After a key or click, Look takes the scene and picture of the current step and hands them to a
 * Findings, which gathers faults instead of failing at once. AssertNone therefore has to come last
 * in a test: it turns the gathered faults into one failure message for that window size.
 */
using System.Globalization;
using System.Text;
using Pillfall.Game.Data;
using Pillfall.RealtimeDb;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// Every screen and layer a player meets, reached with real keys and clicks in the real window at four window sizes,
/// with data as long as players bring: 39-character and non-Latin names, a seven-digit best score, level numbers in
/// the hundred thousands and times past a million seconds. On each, every text must lie within its box and the
/// window, and every control the player can use must be reachable: nothing drawn over it takes its clicks.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ScreenWalkWindowTests(XvfbDisplay display) : IAsyncLifetime
{
    public const string LongName = "Maximilian Alexander Fitzgerald-Worthin";
    public const string OwnName = "Bartholomew Montgomery Featherstonehaug";

    private static readonly (string Name, string Country)[] Players =
    [
        (LongName, "GB"), ("Nguyễn Văn An", "VN"), ("李小龙", "CN"), ("Αλέξανδρος Παπαδόπουλος", "GR"),
        ("Владимир Александрович Иванов", "RU"), ("محمد عبد الله", "EG"), ("Wolfeschlegelsteinhausenbergerdorffvoral", "DE"),
    ];

    /// <summary>
    /// xUnit builds a new instance for each theory case, so each window size gets its own folder
    /// and its own server.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-walk-").FullName;
    private RealtimeDbServer? _server;

    public async Task InitializeAsync()
    {
        _server = await RealtimeDbServer.StartAsync(new RealtimeDbOptions { DataDirectory = Path.Combine(_dir, "db"), IssueLocalTokens = true });
        for (var i = 0; i < 30; i++)
        {
            // The step keeps the thirty ids distinct, and they grow from seven digits to eight:
            // the last is 7,000,000 + 29 × 104,729 = 10,037,141.
            var id = (7_000_000 + i * 104_729).ToString(CultureInfo.InvariantCulture);
            // Seven players fill thirty records, so names repeat under different ids: LongName is
            // at 0, 7, 14, 21 and 28. Levels fall by one per record, which leaves record 0, a
            // LongName, leading in all three modes; the menu walk waits for that name.
            var (name, country) = Players[i % Players.Length];
            var record = new LeaderConfig
            {
                FbId = id,
                UserName = name,
                CountryCode = country,
                Level_Easy = 987_654 - i,
                Time_Easy = 1_234_567.89f + i,
                Level_Hard = 123_456 - i,
                Time_Hard = 2_345_678.5f,
                Level_Hardest = 99_999 - i,
                Time_Hardest = 3_456_789.25f,
            };
            await BoardRecords.Write(_server, record);
        }
    }

    public async Task DisposeAsync()
    {
        // The server keeps its files in the folder deleted next, so it has to stop first. It is
        // still null if starting it threw.
        if (_server is not null) await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    public static TheoryData<int, int> Sizes() => new() { { 540, 960 }, { 1280, 720 }, { 500, 500 }, { 1920, 1080 } };

    // A player far along: a seven-digit best and unlocked levels in the hundreds of thousands.
    private string SeededData(string name)
    {
        // The game keeps its data in "data" under the folder it is given, so the preferences go
        // there before the start and the parent is returned. Two games in one test need different
        // names, or the second would begin with what the first left.
        var folder = Directory.CreateDirectory(Path.Combine(_dir, name)).FullName;
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        File.WriteAllText(Path.Combine(data, "preferences.json"), """
            {"version": 1, "values": {
              "bestscore0": {"int": 1234567}, "bestscore1": {"int": 7654321}, "bestscore2": {"int": 9999999},
              "level_unlock0": {"int": 123456}, "level_unlock1": {"int": 45678}, "level_unlock2": {"int": 999}
            }}
            """, Encoding.UTF8);
        return folder;
    }

    /// <summary>
    /// The step count goes into a script fixed before the game runs, so a walk that gains a Next,
    /// Settle or longer Until needs this number looked at too. The URL points the game at the
    /// server holding the seeded records.
    /// </summary>
    private GameWindow Start(string folder, int width, int height, int steps, params string[] args) =>
        GameWindow.Start(display, folder, SteppedPlay.Script(steps, pictures: true),
            [.. args, "--Help:FirstGame=false", "--Database:Url=" + _server!.BaseUri.ToString().TrimEnd('/'),
             "--width", width.ToString(CultureInfo.InvariantCulture), "--height", height.ToString(CultureInfo.InvariantCulture)]);

    private sealed class Findings(int width, int height)
    {
        public List<string> Faults { get; } = new();

        public void Check(string where, DumpedScene s, string picture)
        {
            // Remembered so that the picture's path is added once, after this stop's faults, and
            // only if there were some.
            var before = Faults.Count;
            foreach (var i in s.Items.Where(i => i.Active && i.Drawn is not null && i.Rect is not null))
            {
                var d = i.Drawn!.Value;
                var (l, r) = (d.X, d.X + d.W);
                // The comparison is horizontal, with one pixel of slack: in a box of 100..300,
                // text drawn 99..301 passes and 98..300 is a fault. The window's edge is tried
                // only for text that fits its box, so one text gives at most one fault.
                if (l < i.Left - 1 || r > i.Right + 1)
                    Faults.Add($"{where}: '{i.Text}' ({i.Path}) is drawn {l:0}..{r:0}, wider than its box {i.Left:0}..{i.Right:0}");
                else if (l < -1 || r > s.Width + 1)
                    Faults.Add($"{where}: '{i.Text}' ({i.Path}) runs past the window's edge ({l:0}..{r:0} of {s.Width})");
            }
            // A path prefix ending in a slash, or empty for the whole screen. Comparing it with
            // the control's path plus a slash lets the panel itself match, but not a sibling whose
            // name merely begins the same way.
            var focus = InputPlace(s);
            foreach (var b in s.Items.Where(i => i.Active && i.Interactable && i.Hits is not null))
            {
                // Only the top layer's controls take input, or with none the screen's panel in front (as the focus ring walks them).
                if (!(b.Path + "/").StartsWith(focus, StringComparison.Ordinal)) continue;
                var (cx, cy) = b.Center;
                if (cx < 0 || cy < 0 || cx > s.Width || cy > s.Height)
                {
                    Faults.Add($"{where}: {b.Path} lies outside the window ({cx:0}, {cy:0})");
                    // What lies over a control outside the window no longer matters, so it is
                    // reported once and its hits are skipped.
                    continue;
                }
                foreach (var hit in b.Hits!)
                {
                    // A hit on nothing, on the control itself or on one of its children, such as
                    // its label, still counts as reaching it.
                    if (hit is null || hit == b.Path || hit.StartsWith(b.Path + "/", StringComparison.Ordinal)) continue;
                    // A shade over the whole window blocks the screen on purpose (the pause panel's, say).
                    var over = s.Items.FirstOrDefault(o => o.Path == hit);
                    // The edges must reach the window's exactly or go beyond: at 500 x 500 an item
                    // over 0..500 both ways is let through, while one starting at 1 counts as a
                    // cover. A hit whose path is not among the items is reported as well.
                    if (over is { Rect: not null } && over.Left <= 0 && over.Top <= 0 && over.Right >= s.Width && over.Bottom >= s.Height) continue;
                    Faults.Add($"{where}: {b.Path} is covered by {hit}");
                    // One cover is enough to fail a control, so further hits would only repeat the
                    // fault.
                    break;
                }
            }
            if (Faults.Count > before) Faults.Add($"  (picture: {picture})");
        }

        // Where the player's input goes: the top layer, else the panel a screen opens over itself, else the whole screen.
        private static string InputPlace(DumpedScene s)
        {
            // The last overlay is the top one, and its name is the root of its controls' paths.
            if (s.Overlays.Count > 0) return s.Overlays[^1] + "/";
            // The first active panel in this order wins, so with LeaderPanel and ModePanel both
            // active only the former's controls are checked. A new panel that opens over its
            // screen belongs in this list, or the controls beneath it are checked too.
            foreach (var panel in new[] { "LeaderPanel", "ModePanel", "PanelPause", "PanelStatus" })
                if (s.Items.FirstOrDefault(i => i.Name == panel && i.Active) is { } open) return open.Path + "/";
            return "";
        }

        public void AssertNone() => Assert.True(Faults.Count == 0, $"at {width} x {height}:\n" + string.Join('\n', Faults));
    }

    private static void KeepPicture(string from, string name)
    {
        // Copied beside the test binaries because the run's own folder is deleted afterwards. A
        // missing picture is passed over, since pictures only help in reading a failure and decide
        // nothing.
        var folder = Path.Combine(AppContext.BaseDirectory, "screens");
        Directory.CreateDirectory(folder);
        if (File.Exists(from)) File.Copy(from, Path.Combine(folder, name + ".png"), overwrite: true);
    }

    private static void Look(SteppedPlay play, Findings f, string where, int width, int height)
    {
        // Picture and scene both belong to the step last reached, so call this after the Next,
        // Settle or Until that brings the screen up.
        var picture = play.Picture(play.Step);
        KeepPicture(picture, $"walk-{width}x{height}-{where}");
        f.Check(where, play.Last, picture);
    }

    /// <summary>Settles until <paramref name="done"/> holds, a step at a time, at most <paramref name="tries"/> steps.</summary>
    private static void Until(SteppedPlay play, Func<DumpedScene, bool> done, int tries, string what)
    {
        // The condition is tried before each step, so one that already holds costs none, and the
        // assertion tries it again after the last.
        for (var i = 0; i < tries && !done(play.Last); i++) play.Settle();
        Assert.True(done(play.Last), $"never reached {what}");
    }

    private static bool Shown(DumpedScene s, string name) => s.Items.Any(i => i.Name == name && i.Active);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Menus_leaderboard_sign_in_and_layers_fit_and_leave_every_control_reachable(int width, int height)
    {
        var f = new Findings(width, height);
        using var game = Start(SeededData("menus"), width, height, 24, "--Game:FirstScene=HomeScene");
        var play = new SteppedPlay(game);
        play.Settle();
        Look(play, f, "home", width, height);
        play.Next(() => play.Key("Escape"));
        Look(play, f, "exit-dialog", width, height);
        play.Next(() => play.Key("Escape"));
        play.Next(() => play.Key("F2"));
        Look(play, f, "settings", width, height);
        play.Next(() => play.Key("F1"));
        Look(play, f, "help", width, height);
        // Help was opened over the settings, so it takes two Escapes to get back to the home
        // screen.
        play.Next(() => play.Key("Escape"));
        play.Next(() => play.Key("Escape"));
        play.Next(() => play.Key("1"));
        // The panel can open before the server's answer arrives, so its being active is not
        // enough. Ten letters, "Maximilian", still match if the label shortens the rest.
        Until(play, s => Shown(s, "ModePanel") && s.Items.Any(i => i.Active && (i.Text ?? "").StartsWith(LongName[..10], StringComparison.Ordinal)), 4, "the mode panel's best player");
        Look(play, f, "mode-panel", width, height);
        play.Next(() => play.Click("ButtonHighScore"));
        Until(play, s => s.Items.Any(i => i.Active && i.Path.Contains("ParentLeader", StringComparison.Ordinal) && (i.Text ?? "").Contains("Nguy", StringComparison.Ordinal)), 4, "the leaderboard's rows");
        Look(play, f, "leaderboard", width, height);
        play.Next(() => play.Click("ButtonLogin"));
        Look(play, f, "sign-in", width, height);
        play.Next(() => play.Type(OwnName));
        Look(play, f, "sign-in-typed", width, height);
        play.Next(() => play.Key("Return"));
        // The typed name already stands in the sign-in layer, so the text alone could match too
        // early; the layer must be gone as well.
        Until(play, s => s.Overlays.Count == 0 && s.Items.Any(i => i.Active && (i.Text ?? "").StartsWith(OwnName[..10], StringComparison.Ordinal)), 6, "the own row");
        Look(play, f, "leaderboard-signed-in", width, height);
        play.Next(() => play.Key("Escape"));
        play.Next(() => play.Click("ButtonPlay"));
        Until(play, s => s.Scene == "LevelScene", 3, "level select");
        Look(play, f, "level-select", width, height);
        f.AssertNone();
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_round_its_pause_and_end_panels_and_an_ad_card_fit_and_leave_every_control_reachable(int width, int height)
    {
        var f = new Findings(width, height);
        // From home, as a player comes to it: the ads are set up there, so the pause panel brings its rectangle banner.
        using var game = Start(SeededData("round"), width, height, 34, "--Game:FirstScene=HomeScene", "--Ads:Test:InterstitialSeconds=0");
        var play = new SteppedPlay(game);
        play.Settle();
        play.Next(() => play.Key("1"));
        Until(play, s => Shown(s, "ButtonPlay"), 3, "the mode panel");
        play.Next(() => play.Click("ButtonPlay"));
        Until(play, s => s.Scene == "LevelScene", 3, "level select");
        play.Next(() => play.Key("Return"));
        Until(play, s => s.Scene == "GameScene", 3, "the round");
        Look(play, f, "game", width, height);
        play.Next(() => play.Key("Escape"));
        Look(play, f, "pause", width, height);
        play.Next(() => play.Click("ButtonSettings"));
        Look(play, f, "pause-settings", width, height);
        // The first Escape closes the settings, the second the pause panel, so that the round runs
        // again before Down is held.
        play.Next(() => play.Key("Escape"));
        play.Next(() => play.Key("Escape"));
        // Down held: the pills pile up in the middle until the next one cannot come in.
        game.KeyDown("Down");
        Until(play, s => Shown(s, "PanelStatus"), 24, "the end panel");
        game.KeyUp("Down");
        play.Settle();
        // The end panel asks for an interstitial first; closed, it leaves the panel.
        if (play.Last.Overlays.Contains("(house interstitial)"))
        {
            Look(play, f, "end-ad-card", width, height);
            play.Next(() => play.Click("ButtonClose"));
        }
        // A layer left open would take the place of the end panel in the check, and the panel's
        // own controls would be passed over.
        Assert.Empty(play.Last.Overlays);
        Look(play, f, "end", width, height);
        f.AssertNone();
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_level_settings_screen_and_an_ad_card_fit_and_leave_every_control_reachable(int width, int height)
    {
        var f = new Findings(width, height);
        // This block ends the first game before the second starts, while both report into the same
        // findings.
        using (var game = Start(SeededData("levels"), width, height, 2, "--Game:FirstScene=LevelSettingsScene"))
        {
            var play = new SteppedPlay(game);
            play.Settle();
            Look(play, f, "level-settings", width, height);
        }
        using (var game = Start(SeededData("card"), width, height, 8, "--Game:FirstScene=HomeScene", "--Ads:Test:Open=interstitial", "--Ads:Test:InterstitialSeconds=0"))
        {
            var play = new SteppedPlay(game);
            play.Settle();
            Until(play, s => s.Overlays.Contains("(house interstitial)"), 8, "the ad card");
            Look(play, f, "ad-card", width, height);
        }
        f.AssertNone();
    }
}
