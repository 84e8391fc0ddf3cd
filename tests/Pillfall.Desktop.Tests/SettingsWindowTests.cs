using System.Globalization;
using System.Numerics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game;
using Pillfall.Game.Art;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Feedback;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// The settings, help and feedback in the real window. The rebinding is done the way a player does it: real X key
/// presses open the settings, walk to Left, bind A, close, and then A moves the pill. The staged runs put pieces on
/// the board by hand in the test's own process to catch a burst half-way, the warning and a new best.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SettingsWindowTests(XvfbDisplay display) : IDisposable
{
    private const int PillInBottle = 135;

    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-settings-win-").FullName;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("PILLFALL_KEEP_SHOTS") is { Length: > 0 } keep)
            foreach (var png in Directory.GetFiles(_dir, "*.png")) File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), overwrite: true);
        Directory.Delete(_dir, recursive: true);
    }

    private static IEnumerable<DumpedScene.Item> FallingHalves(DumpedScene frame) =>
        frame.Items.Where(i => i.Name.StartsWith("PillPart", StringComparison.Ordinal) && i.Active && i.Path.Contains("PillHolder/", StringComparison.Ordinal) && i.X < 8);

    private static int Column(DumpedScene frame) => (int)FallingHalves(frame).Min(h => h.X);

    private static string Value(DumpedScene d, string row) => d.Items.Single(i => i.Path.EndsWith("/" + row + "/Value", StringComparison.Ordinal)).Text!;

    [Fact]
    public void Real_keys_rebind_Left_to_A_in_the_settings_and_then_A_moves_the_pill_and_Left_does_not()
    {
        const int count = 90;
        // Each key lands a tenth of a second of frames before the next: the settings read them one at a time.
        var key = 0;
        string Keyed(int keys) => string.Concat(Enumerable.Range(0, keys).Select(_ => GameWindow.Handshake($"k{key++}", 9)));
        using var game = GameWindow.Start(display, _dir, $"""
            wait {PillInBottle}
            dump ready.json
            {Keyed(1)}wait-for opened
            wait 3
            screenshot settings.png
            dump settings.json
            {Keyed(6)}wait-for bound
            wait 3
            dump bound.json
            {Keyed(1)}wait-for help
            wait 3
            screenshot help.png
            dump help.json
            {Keyed(1)}wait-for closed
            wait 3
            {GameWindow.DumpEveryFrame(count)}quit
            """, "--Game:FirstScene=GameScene");
        game.WaitFor("ready.json");
        var pressed = 0;
        void Keys(params string[] keys)
        {
            foreach (var k in keys) game.Step($"k{pressed++}", () => game.Key(k));
        }
        Keys("F2");
        game.Signal("opened");
        game.WaitFor("settings.json");
        // Music, effects, full screen, then the keys: Left is the fourth row.
        Keys("Down", "Down", "Down", "Return", "a", "Escape");
        game.Signal("bound");
        game.WaitFor("bound.json");
        Keys("F1");
        game.Signal("help");
        game.WaitFor("help.json");
        Keys("Return");
        game.Signal("closed");
        game.WaitFor(GameWindow.FrameName(2));
        game.Key("Left");
        game.WaitFrameDumps(18);
        game.Key("a");
        game.WaitForExit();

        var settings = DumpedScene.Read(Path.Combine(_dir, "settings.json"));
        Assert.True(settings.Get("SettingsPanel").Active);
        Assert.Equal(0, settings.Items.Count(i => i.Name == "PanelPause" && i.Active));
        Assert.Equal("Left", Value(settings, "RowKeyLeft"));
        var bound = DumpedScene.Read(Path.Combine(_dir, "bound.json"));
        Assert.DoesNotContain(bound.Items, i => i.Name == "SettingsPanel");
        Assert.Equal("A Right Down  move\nZ / X  turn\nEsc / P  pause", bound.Get("Keys").Text);
        var help = DumpedScene.Read(Path.Combine(_dir, "help.json"));
        Assert.Contains("Move: A / Right", help.Get("TextControls").Text, StringComparison.Ordinal);
        var stored = File.ReadAllText(Path.Combine(_dir, "data", Pillfall.Game.Options.PlayerSettings.FileName));
        Assert.Contains("\"Left\": \"A\"", stored, StringComparison.Ordinal);

        var frames = game.Frames(count);
        var moves = Enumerable.Range(1, count - 1).Where(i => Column(frames[i]) != Column(frames[i - 1])).ToList();
        var move = Assert.Single(moves);
        Assert.Equal(Column(frames[move - 1]) - 1, Column(frames[move]));
        Assert.Contains("A", frames[move].Keys);
        Assert.Contains(frames.Take(move), f => f.Keys.Contains("Left"));

        foreach (var shot in new[] { "settings.png", "help.png" })
            Assert.Equal((540, 960), (Png.Read(Path.Combine(_dir, shot)).Width, Png.Read(Path.Combine(_dir, shot)).Height));
    }

    [Fact]
    public void A_virtual_pad_in_the_script_moves_turns_and_pauses_the_real_windows_game()
    {
        using var game = GameWindow.Start(display, _dir, $"""
            wait {PillInBottle}
            dump before.json
            pad down DpadRight
            wait 30
            pad up DpadRight
            pad down A
            wait 2
            pad up A
            wait 2
            dump moved.json
            pad down Start
            wait 2
            pad up Start
            wait 2
            dump paused.json
            quit
            """, "--Game:FirstScene=GameScene");
        game.WaitForExit();

        var before = DumpedScene.Read(Path.Combine(_dir, "before.json"));
        var moved = DumpedScene.Read(Path.Combine(_dir, "moved.json"));
        // Held 30 frames: at once, after 275 ms and once more, as the key would.
        Assert.Equal(Column(before) + 3, Column(moved));
        Assert.Single(FallingHalves(moved).Select(h => h.X).Distinct());
        Assert.True(DumpedScene.Read(Path.Combine(_dir, "paused.json")).Get("PanelPause").Active);
    }

    // ---- Staged boards, in this process ----

    private int Staged(string script, Action<GameManager> stage)
    {
        var path = Path.Combine(_dir, "stage.script");
        File.WriteAllText(path, script);
        return GameWindow.RunHere(display, _dir, () => Program.Run(["--script", path, "--fixed-step", "--seed", "3", "--data-dir", Path.Combine(_dir, "data"), "--Audio:Enabled=false",
            "--Database:Url=http://127.0.0.1:9", "--Game:FirstScene=GameScene",
            // The pictures are of the board and its panels: no interstitial over the end panel.
            "--Ads:Enabled=false"], (engine, after) =>
        {
            PillfallGame.Install(engine, after);
            engine.MakeCurrent();
            StateHolder.virusLevel = 0;
            StateHolder.difficulty = Difficulty.MID;
            engine.Scenes.SceneLoaded += _ =>
            {
                if (engine.Scenes.FindObjectOfType<GameManager>() is { } gm) gm.GameObject.AddComponent(new Stage(stage, _dir));
            };
        }, GameScene()));
    }

    private static string GameScene() => Pillfall.Game.Scenes.GameScene.Name;

    /// <summary>Puts pieces on the board on its second frame, makes the first pill's halves the colours asked, and writes "burst" a few frames into the first burst, freezing the picture there.</summary>
    private sealed class Stage(Action<GameManager> stage, string dir) : Component
    {
        private GameManager? _gm;
        private int _frames;
        private bool _recoloured;
        private int _burstAt = -1;
        private bool _seenBurst;

        public GameColor FirstPill = GameColor.RED;

        protected override void Start()
        {
            _gm = GetComponent<GameManager>();
            _gm!.Burst += (_, _, _) =>
            {
                if (_seenBurst) return;
                _seenBurst = true;
                _burstAt = _frames;
            };
        }

        protected override void Update()
        {
            _frames++;
            if (_frames == 2) stage(_gm!);
            if (!_recoloured && _gm!.previewPillHolder is { } pill && _frames > 2)
            {
                _recoloured = true;
                foreach (var half in new[] { pill.GetMainPillPart()!, pill.GetSecondaryPillPart()! }) Recolour(half, FirstPill);
                _gm.Round!.Next!.Main.Color = FirstPill;
                _gm.Round.Next.Secondary.Color = FirstPill;
            }
            // Frozen a few frames into the burst long enough for the script to take its picture, then on again.
            if (_burstAt >= 0 && _frames == _burstAt + 5)
            {
                Engine.Clock.TimeScale = 0;
                File.WriteAllText(Path.Combine(dir, "burst"), "");
            }
            if (_burstAt >= 0 && _frames == _burstAt + 30) Engine.Clock.TimeScale = 1;
        }

        private void Recolour(PillPart half, GameColor color)
        {
            var art = Engine.Resources;
            half.gameColor = color;
            half.spriteRelease = art.Load(PieceArt.HalfPath(color));
            half.spriteTest = art.Load(PieceArt.HalfTestPath(color));
            half.singlePillSpriteRelease = art.Load(PieceArt.SinglePath(color));
            half.singlePillSpriteTest = art.Load(PieceArt.SingleTestPath(color));
            if (half.GetComponent<Pillfall.Engine.Graphics.SpriteRenderer>() is { } r) r.Sprite = half.spriteRelease;
        }
    }

    private static void PutVirus(GameManager gm, GameColor color, int x, int y)
    {
        gm.Views.MakeVirus(gm.Round!.PutVirus(color, x, y));
        gm.Show();
        gm.Screen.ShowVirusesLeft(gm.numberOfAliveViruses);
    }

    [Fact]
    public void A_burst_caught_half_way_shows_its_sparks_and_points_and_the_won_level_shows_a_new_best()
    {
        // The first pill, red, falls at columns 3 and 4 onto three red viruses under each half: two lines of four burst.
        var code = Staged("""
            wait 130
            key down Down
            wait-for burst
            wait 1
            screenshot burst.png
            dump burst.json
            key up Down
            wait 1
            wait 200
            screenshot end.png
            dump end.json
            quit
            """, gm =>
        {
            for (var y = 0; y < 3; y++)
            {
                PutVirus(gm, GameColor.RED, 3, y);
                PutVirus(gm, GameColor.RED, 4, y);
            }
        });
        Assert.Equal(0, code);

        var burst = DumpedScene.Read(Path.Combine(_dir, "burst.json"));
        Assert.True(burst.Items.Count(i => i.Name == "Fx" && i.Active) >= 8 * 5, "too few sparks in flight");
        Assert.Contains(burst.Items, i => i.Name == "FxText" && i.Active && i.Text!.StartsWith('+'));
        var end = DumpedScene.Read(Path.Combine(_dir, "end.json"));
        Assert.True(end.Get("PanelStatus").Active);
        Assert.Equal("GAME WIN", end.Get("TextStatus").Text);
        Assert.True(end.Get("TextNewBest").Active);
        Assert.Equal("NEW BEST", end.Get("TextNewBest").Text);
        Assert.StartsWith("SCORE ", end.Get("TextEndScore").Text, StringComparison.Ordinal);
        Assert.NotEqual("SCORE 0", end.Get("TextEndScore").Text);
        Assert.StartsWith("TIME ", end.Get("TextEndTime").Text, StringComparison.Ordinal);

        // The panel is opaque: beside its texts it is its own colour, with nothing of the board under it showing.
        var shot = Png.Read(Path.Combine(_dir, "end.png"));
        var panel = end.Get("PanelStatus");
        var (cx, cy) = ((int)panel.Left + 12, (int)panel.Center.Y);
        Assert.Equal((22, 26, 52), shot.Pixel(cx, cy) is var (r, g, b, _) ? (r, g, b) : default);
    }

    [Fact]
    public void A_pile_near_the_neck_lights_the_bottle_red()
    {
        var code = Staged("""
            wait 200
            screenshot warning.png
            dump warning.json
            tap Escape
            wait 3
            screenshot paused.png
            quit
            """, gm =>
        {
            // Columns of two colours taking turns, so nothing lines up: up to four rows under the neck.
            for (var y = 0; y <= gm.height - PileWarning.RowsBelowNeck; y++)
            {
                PutVirus(gm, y % 2 == 0 ? GameColor.BLUE : GameColor.YELLOW, 0, y);
                PutVirus(gm, y % 2 == 0 ? GameColor.YELLOW : GameColor.BLUE, 7, y);
            }
        });
        Assert.Equal(0, code);
        var warning = DumpedScene.Read(Path.Combine(_dir, "warning.json"));
        Assert.True(warning.Get("PileWarning").Active);
        var shot = Png.Read(Path.Combine(_dir, "warning.png"));
        var reddish = 0;
        for (var y = 0; y < shot.Height; y += 2)
            for (var x = 0; x < shot.Width; x += 2)
                if (shot.Pixel(x, y) is var (r, g, b, _) && r > 150 && g < 110 && b < 110) reddish++;
        Assert.True(reddish > 400, $"only {reddish} red pixels: the warning glow is not showing");
    }
}
