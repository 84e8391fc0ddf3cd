using System.Globalization;

namespace Pillfall.Desktop.Tests;

/// <summary>The game screen in the real window, played by a fixed-step seeded script from the home screen.</summary>
[Collection(DisplayCollection.Name)]
public sealed class GameScreenWindowTests(XvfbDisplay display) : IDisposable
{
    private const int Width = 540, Height = 960;

    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-screen-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // From a fresh start: the splash hands over to the home screen; 2 opens the HARD mode panel and Enter
    // presses its play button, which opens the game at level 1 at the board's usual MID speed (the menus'
    // own tests click their way).
    // After the splash's picture (a key during it only skips it): 2 opens HARD's panel, Enter plays.
    private static string PlayClick() => "wait 60\ntap 2\nwait 40\ntap Enter";

    // The default board in a tall window: the camera stands at (7.5, 6) and shows 36 units of height.
    private static (float X, float Y) BoardPixel(float x, float y)
    {
        var ppu = Height / 36f;
        return (Width / 2f + (x - 7.5f) * ppu, Height / 2f - (y - 6) * ppu);
    }

    private static string Num(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);

    private GameWindow.Result Play(string script)
    {
        var path = Path.Combine(_dir, "play.script");
        File.WriteAllText(path, script);
        var run = GameWindow.Run(display, TimeSpan.FromSeconds(150), "--script", path, "--fixed-step", "--seed", "1",
            "--data-dir", Path.Combine(_dir, "data"), "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture),
            // The round is what these tests watch: no interstitial covers its end panel.
            "--Ads:Enabled=false");
        Assert.True(run.ExitCode == 0, run.Output);
        return run;
    }

    [Fact]
    public void Pills_held_down_pile_up_until_the_neck_is_blocked_then_game_over_shows_and_retry_plays_the_level_again()
    {
        // The end panel's button: the panel is centred on (3.5, 8), its button 1.5 units below that.
        var (rx, ry) = BoardPixel(3.5f, 6.5f);
        Play($"""
            wait 10
            {PlayClick()}
            wait 5
            key down Down
            wait 1100
            key up Down
            wait 2
            screenshot over.png
            dump over.json
            wait 2
            click {Num(rx)} {Num(ry)}
            wait 4
            dump retry.json
            wait 1
            quit
            """);

        var over = DumpedScene.Read(Path.Combine(_dir, "over.json"));
        Assert.Equal("GameScene", over.Scene);
        Assert.True(over.Get("PanelStatus").Active, "the end panel is not showing");
        Assert.Equal(("GAME OVER", "Retry"), (over.Get("TextStatus").Text, over.Get("TextNext").Text));
        // The two columns under the neck are stacked up to the spawn row.
        var halves = over.Items.Where(i => i.Name.StartsWith("PillPart", StringComparison.Ordinal) && i.Active).Select(i => ((int)i.X, (int)i.Y)).ToHashSet();
        Assert.Contains(halves, h => h.Item2 == 15 && h.Item1 is 3 or 4);
        Assert.True(Enumerable.Range(10, 5).All(y => halves.Contains((3, y)) || halves.Contains((4, y))), "the pile under the neck has gaps");
        var button = over.Get("ButtonNext");
        Assert.InRange(rx, button.Left, button.Right);
        Assert.InRange(ry, button.Top, button.Bottom);

        var shot = Png.Read(Path.Combine(_dir, "over.png"));
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        // The headline is drawn in warm yellow inside the panel.
        var text = over.Get("TextStatus");
        var yellow = 0;
        for (var y = (int)text.Top; y < (int)text.Bottom; y++)
            for (var x = (int)text.Left; x < (int)text.Right; x++)
                if (shot.Pixel(x, y) is var (r, g, b, _) && r > 200 && g > 170 && b < 160) yellow++;
        Assert.True(yellow > 100, $"only {yellow} pixels of the headline's colour in the end panel");

        var retry = DumpedScene.Read(Path.Combine(_dir, "retry.json"));
        Assert.False(retry.Get("PanelStatus").Active, "the end panel stayed after Retry");
        Assert.Equal(("1", "0"), (retry.Get("TextLevel").Text, retry.Get("TextScore").Text));
        Assert.DoesNotContain(retry.Items, i => i.Name.StartsWith("PillPart", StringComparison.Ordinal) && i.X < 8);
    }

    [Fact]
    public void A_resize_from_a_tall_to_a_wide_window_moves_the_controls_from_under_the_board_to_its_sides()
    {
        Play($"""
            wait 10
            {PlayClick()}
            wait 40
            dump tall.json
            screenshot tall.png
            wait 2
            resize 1280 720
            wait 6
            dump wide.json
            screenshot wide.png
            wait 2
            quit
            """);

        var tall = DumpedScene.Read(Path.Combine(_dir, "tall.json"));
        var wide = DumpedScene.Read(Path.Combine(_dir, "wide.json"));
        Assert.Equal((540, 960, 1280, 720), (tall.Width, tall.Height, wide.Width, wide.Height));

        // Tall: both control panels under the bottle and the side panel.
        Assert.True(tall.Get("MovementPanel").Top >= tall.Get("LevelPanel").Bottom, "the move controls are not under the board");
        Assert.True(tall.Get("RotationPanel").Top >= tall.Get("LevelPanel").Bottom, "the rotate controls are not under the board");
        Assert.True(tall.Get("MovementPanel").Right <= tall.Get("RotationPanel").Left);
        // Wide: the move controls left of the bottle, the rotate controls right of the side panel, both at mid height.
        var score = wide.Get("ScorePanel");
        Assert.True(wide.Get("MovementPanel").Right <= score.Left, "the move controls are not left of the board");
        Assert.True(wide.Get("RotationPanel").Left >= score.Right, "the rotate controls are not right of the side panel");
        Assert.InRange(wide.Get("MovementPanel").Center.Y, 720 * 0.3f, 720 * 0.7f);
        Assert.InRange(wide.Get("RotationPanel").Center.Y, 720 * 0.3f, 720 * 0.7f);
        // Every control still lies inside the window.
        foreach (var name in new[] { "ButtonLeft", "ButtonRight", "ButtonDown", "ButtonClockwise", "ButtonCounterClockwise", "ButtonPause" })
        {
            var b = wide.Get(name);
            Assert.True(b.Left >= 0 && b.Top >= 0 && b.Right <= 1280 && b.Bottom <= 720, $"{name} is outside the wide window");
        }
        Assert.Equal((1280, 720), (Png.Read(Path.Combine(_dir, "wide.png")).Width, Png.Read(Path.Combine(_dir, "wide.png")).Height));
    }
}
