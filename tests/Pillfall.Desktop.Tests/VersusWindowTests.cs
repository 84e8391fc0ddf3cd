using System.Globalization;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// Versus in the real window: the set-up walked with the keys, a match played by two players on one keyboard at
/// once to its result, a computer match watched for halves sent across and landing, and a virtual pad joining
/// through its Start. The pictures are kept in the test output's versus/ folder.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class VersusWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-versus-").FullName;
    private static readonly string Kept = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "versus")).FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static bool Shown(DumpedScene s, string name) => s.Items.Any(i => i.Name == name && i.Active);

    private static string? TextOf(DumpedScene s, string name) => s.Items.FirstOrDefault(i => i.Name == name)?.Text;

    private void Keep(GameWindow game, string name)
    {
        game.Screenshot(name);
        File.Copy(Path.Combine(_dir, name), Path.Combine(Kept, name), overwrite: true);
    }

    // One key, and two of the game's frames before the next, so presses never fall into one frame.
    private static void Tap(GameWindow game, string key)
    {
        game.Key(key);
        game.WaitFrames(2);
    }

    // Presses a key and waits for the set-up's row to read as asked.
    private static void Press(GameWindow game, string key, string row, string value)
    {
        game.Key(key);
        game.WaitFor(s => s.Items.Any(i => i.Path.EndsWith(row + "/Value", StringComparison.Ordinal) && i.Text == value), $"{row} to read {value}");
    }

    [Fact]
    public void Two_players_on_one_keyboard_play_a_match_at_once_to_its_result()
    {
        using var game = GameWindow.Start(display, _dir, null, "--Game:FirstScene=VersusSetupScene", "--width", "1280", "--height", "720");
        game.WaitFor(s => s.Scene == "VersusSetupScene" && Shown(s, "RowPlayers"), "the versus set-up");
        // Two players, one round: Left on PLAYERS, then down to ROUNDS and Left to best of 1.
        Press(game, "Left", "RowPlayers", "2 PLAYERS");
        for (var i = 0; i < 7; i++) Tap(game, "Down");
        Press(game, "Left", "RowRounds", "BEST OF 1");
        Keep(game, "versus-setup.png");
        Tap(game, "Down");
        game.Key("Return");
        var match = game.WaitFor(s => s.Scene == "VersusScene" && TextOf(s, "Name1") == "PLAYER 1" && TextOf(s, "Name2") == "PLAYER 2", "the match of two players");
        game.WaitFor(s => TextOf(s, "Banner") == "", "play to start");

        // Player 1 steps left and player 2 right, both keys down together; then both drop their pills as fast as they fall.
        game.KeyDown("a");
        game.KeyDown("Right");
        game.WaitFor(s => s.Keys.Contains("A") && s.Keys.Contains("Right"), "both players' sideways keys held in one frame");
        game.KeyUp("a");
        game.KeyUp("Right");
        game.KeyDown("s");
        game.KeyDown("Down");
        var both = game.WaitFor(s => s.Keys.Contains("S") && s.Keys.Contains("Down"), "both players' Down keys held in one frame");
        Keep(game, "versus-two-players.png");
        var result = game.WaitFor(s => Shown(s, "PanelResult"), "the result");
        game.KeyUp("s");
        game.KeyUp("Down");
        Keep(game, "versus-result.png");

        var text = TextOf(result, "TextResult");
        Assert.Contains(text, new[] { "PLAYER 1 WINS", "PLAYER 2 WINS", "DRAW" });
        Assert.Equal(text == "DRAW" ? "0 - 0" : text == "PLAYER 1 WINS" ? "1 - 0" : "0 - 1", TextOf(result, "TextResultScore"));
        Assert.True(Shown(result, "ButtonRematch") && Shown(result, "ButtonSetup"));
        // Both bottles filled up with what the two players dropped.
        Assert.True(result.Items.Count(i => i.Path.StartsWith("Bottle1/Half", StringComparison.Ordinal)) > 6);
        Assert.True(result.Items.Count(i => i.Path.StartsWith("Bottle2/Half", StringComparison.Ordinal)) > 6);

        // Rematch starts the same two players again from nothing.
        game.Key("Return");
        game.WaitFor(s => !Shown(s, "PanelResult") && TextOf(s, "Wins1") == "WINS 0 / 1", "the rematch");
    }

    [Fact]
    public void Halves_a_chain_sends_show_over_the_other_bottle_then_land_in_it()
    {
        // The hard computer against itself, crowded bottles: chains come soon.
        using var game = GameWindow.Start(display, _dir, null, "--Game:FirstScene=VersusSetupScene", "--width", "1280", "--height", "720");
        game.WaitFor(s => Shown(s, "RowPlayers"), "the versus set-up");
        Press(game, "Right", "RowPlayers", "CPU VS CPU");
        Tap(game, "Down");
        Press(game, "Right", "RowPlayer1", "CPU HARD");
        Tap(game, "Down");
        for (var level = 6; level <= 15; level++) Press(game, "Right", "RowLevel1", level.ToString(CultureInfo.InvariantCulture));
        Tap(game, "Down");
        Tap(game, "Down");
        Press(game, "Right", "RowPlayer2", "CPU HARD");
        Tap(game, "Down");
        for (var level = 6; level <= 15; level++) Press(game, "Right", "RowLevel2", level.ToString(CultureInfo.InvariantCulture));
        Tap(game, "Down");
        Tap(game, "Down");
        Press(game, "Right", "RowRounds", "BEST OF 5");
        Tap(game, "Down");
        game.Key("Return");

        // A chain of two groups or more comes within a few minutes of play: the wait is for it, a minute at a time.
        DumpedScene? sent = null;
        for (var minute = 0; sent is null && minute < 6; minute++)
        {
            try
            {
                sent = game.WaitFor(s => s.Scene == "VersusScene" && (TextOf(s, "Incoming1") is { Length: > 0 } || TextOf(s, "Incoming2") is { Length: > 0 }), "halves sent to a bottle");
            }
            catch (Xunit.Sdk.XunitException) when (minute < 5)
            {
            }
        }
        Keep(game, "versus-incoming.png");
        var target = TextOf(sent!, "Incoming1") is { Length: > 0 } ? 1 : 2;
        var waiting = sent!.Items.Where(i => i.Path.StartsWith($"Bottle{target}/Incoming", StringComparison.Ordinal) && i.Active).ToList();
        Assert.NotEmpty(waiting);
        // Shown over the bottle's top, before they land.
        Assert.All(waiting, h => Assert.True(h.Y > 16.5f, $"a waiting half at y {h.Y}"));
        var landed = game.WaitFor(s => TextOf(s, $"Incoming{target}") == "", "the sent halves to land");
        Keep(game, "versus-landed.png");
        Assert.DoesNotContain(landed.Items, i => i.Path.StartsWith($"Bottle{target}/Incoming", StringComparison.Ordinal) && i.Active);
    }

    [Fact]
    public void A_pad_joins_the_player_whose_Start_it_pressed_first_and_then_steers_that_pill()
    {
        var script = """
            wait 40
            dump before.json
            pad down Start
            wait 2
            pad up Start
            wait 3
            dump joined.json
            wait 200
            dump playing.json
            pad down DpadLeft
            wait 2
            pad up DpadLeft
            wait 3
            dump moved.json
            screenshot pad.png
            quit
            """;
        var result = GameWindow.Run(display, _dir, new GameOptions { Script = script, RealInput = false, Args = ["--Game:FirstScene=VersusScene", "--width", "800", "--height", "600"] });
        Assert.Equal(0, result.ExitCode);
        File.Copy(Path.Combine(_dir, "pad.png"), Path.Combine(Kept, "versus-pad.png"), overwrite: true);

        var before = DumpedScene.Read(Path.Combine(_dir, "before.json"));
        var joined = DumpedScene.Read(Path.Combine(_dir, "joined.json"));
        Assert.Equal("PAD: PRESS START TO JOIN", TextOf(before, "PadText"));
        Assert.Equal("PAD: PLAYER 1", TextOf(joined, "PadText"));
        // Its Start joined it and did not pause the match as well.
        Assert.False(Shown(joined, "PanelPause"));
        Assert.True(ActiveLeft(DumpedScene.Read(Path.Combine(_dir, "moved.json"))) < ActiveLeft(DumpedScene.Read(Path.Combine(_dir, "playing.json"))),
            "the d-pad's Left did not move player 1's pill");
    }

    // The left column of player 1's falling pill: the highest halves inside the bottle.
    private static float ActiveLeft(DumpedScene s)
    {
        var halves = s.Items.Where(i => i.Path.StartsWith("Bottle1/Half", StringComparison.Ordinal) && i.Active && i.Y < 16).ToList();
        var top = halves.Max(h => h.Y);
        return halves.Where(h => h.Y >= top - 1).Min(h => h.X);
    }
}
