namespace Pillfall.Desktop.Tests;

/// <summary>
/// The game screen played with the real keyboard and mouse: xdotool sends X key presses and clicks to the real
/// window while the game's script dumps the scene every frame. Game time is fixed per frame, so what is checked
/// is counted in frames read from the dumps (which keys the frame read as held, where the pill stood), whatever
/// the real time between two X events turned out to be.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class RealInputWindowTests(XvfbDisplay display) : IDisposable
{
    // With seed 1 the first pill has been thrown into the bottle's neck by frame 130.
    private const int PillInBottle = 135;
    // The pill's rule: a side step at once, the next after 275 ms, then one every 100 ms (1/60 s a frame).
    private const int FirstRepeatFrames = 17;

    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-real-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private GameWindow Game(string script, params string[] args) => GameWindow.Start(display, _dir, script, args);

    private static IEnumerable<DumpedScene.Item> FallingHalves(DumpedScene frame) =>
        frame.Items.Where(i => i.Name.StartsWith("PillPart", StringComparison.Ordinal) && i.Active && i.Path.Contains("PillHolder/", StringComparison.Ordinal) && i.X < 8);

    private static int Column(DumpedScene frame) => (int)FallingHalves(frame).Min(h => h.X);

    private static bool Lying(DumpedScene frame) => FallingHalves(frame).Select(h => h.Y).Distinct().Count() == 1;

    private static bool Held(DumpedScene frame, string key) => frame.Keys.Contains(key);

    /// <summary>Indices of the frames where <paramref name="value"/> differs from the frame before.</summary>
    private static List<int> Changes<T>(IReadOnlyList<DumpedScene> frames, Func<DumpedScene, T> value) =>
        Enumerable.Range(1, frames.Count - 1).Where(i => !EqualityComparer<T>.Default.Equals(value(frames[i]), value(frames[i - 1]))).ToList();

    [Fact]
    public void One_tap_of_Right_moves_the_falling_pill_exactly_one_column_and_nothing_more_in_the_next_second()
    {
        const int count = 140;
        using var game = Game($"wait {PillInBottle}\n{GameWindow.DumpEveryFrame(count)}quit\n", "--Game:FirstScene=GameScene");
        game.WaitFor(GameWindow.FrameName(5));
        game.Key("Right");
        game.WaitForExit();

        var frames = game.Frames(count);
        Assert.Equal(2, FallingHalves(frames[0]).Count());
        var moves = Changes(frames, Column);
        var move = Assert.Single(moves);
        Assert.Equal(Column(frames[0]) + 1, Column(frames[move]));
        Assert.True(Held(frames[move], "Right"), "the pill moved on a frame that did not read Right");
        // The key is down for the frame or two the tap spanned, then up for good.
        var held = frames.Count(f => Held(f, "Right"));
        Assert.InRange(held, 1, 2);
        Assert.True(count - move > 60, $"the tap landed at frame {move}, too late to watch a second after it");
        Assert.All(frames.Skip(move + 2), f => Assert.Empty(f.Keys));
    }

    [Fact]
    public void Holding_Right_moves_at_once_again_after_275_ms_then_every_100_ms_and_stops_on_release()
    {
        const int count = 200;
        using var game = Game($"wait {PillInBottle}\n{GameWindow.DumpEveryFrame(count)}quit\n", "--Game:FirstScene=GameScene");
        // Each key stays down until the dumps show the pill where it should be, however fast the frames come.
        var frame = 2;
        int ColumnOnceWritten(int i)
        {
            game.WaitFor(GameWindow.FrameName(i));
            return Column(DumpedScene.Read(Path.Combine(_dir, GameWindow.FrameName(i))));
        }
        // To the left wall first, so the hold to the right has room to repeat.
        game.KeyDown("Left");
        while (frame < count - 1 && ColumnOnceWritten(frame) > 0) frame++;
        game.KeyUp("Left");
        frame += 10;
        var start = ColumnOnceWritten(frame);
        game.KeyDown("Right");
        // Three steps: at once, after 275 ms, after 100 ms more.
        while (frame < count - 1 && ColumnOnceWritten(frame) < start + 3) frame++;
        game.KeyUp("Right");
        game.WaitForExit();

        var frames = game.Frames(count);
        var right = Enumerable.Range(0, count).Where(i => Held(frames[i], "Right")).ToList();
        Assert.NotEmpty(right);
        var (first, last) = (right[0], right[^1]);
        Assert.Equal(last - first + 1, right.Count);
        Assert.DoesNotContain(frames.Skip(first), f => Held(f, "Left"));

        var moves = Changes(frames, Column).Where(i => i >= first).ToList();
        Assert.All(moves, i => Assert.Equal(Column(frames[i - 1]) + 1, Column(frames[i])));
        Assert.Equal(first, moves[0]);
        Assert.True(moves.Count >= 3, $"held {right.Count} frames, moved {moves.Count} times");
        Assert.Equal(FirstRepeatFrames, moves[1] - moves[0]);
        for (var k = 2; k < moves.Count; k++) Assert.InRange(moves[k] - moves[k - 1], 6, 7);
        // Every step that fell due while the key was held was taken, unless the wall stopped it; none after release.
        Assert.All(moves, i => Assert.InRange(i, first, last));
        var atWall = Column(frames[last]) == 6;
        var nextDue = moves[^1] + (moves.Count == 1 ? FirstRepeatFrames : 7);
        Assert.True(atWall || nextDue > last, $"a step due at frame {nextDue} was not taken though Right was held until {last}");
        Assert.All(frames.Skip(last + 1), f => Assert.Equal(Column(frames[last]), Column(f)));
    }

    [Fact]
    public void Z_and_X_turn_the_pill_on_every_press()
    {
        const int count = 110;
        // A few rows down, so there is room above the pill to stand it up.
        using var game = Game($"wait {PillInBottle + 60}\n{GameWindow.DumpEveryFrame(count)}quit\n", "--Game:FirstScene=GameScene");
        game.WaitFor(GameWindow.FrameName(3));
        string[] presses = ["z", "z", "x", "x", "z"];
        foreach (var key in presses)
        {
            game.Key(key);
            game.WaitFrameDumps(7);
        }
        game.WaitForExit();

        var frames = game.Frames(count);
        Assert.True(Lying(frames[0]));
        var turns = Changes(frames, Lying);
        Assert.Equal(presses.Length, turns.Count);
        Assert.All(turns, i => Assert.True(Held(frames[i], "Z") || Held(frames[i], "X"), $"the pill turned at frame {i} with no turn key down"));
        var pressFrames = Changes(frames, f => Held(f, "Z") || Held(f, "X")).Where(i => Held(frames[i], "Z") || Held(frames[i], "X"));
        Assert.Equal(turns, pressFrames);
        Assert.False(Lying(frames[^1]), "an odd number of turns leaves the pill standing");
    }

    [Fact]
    public void Escape_pauses_and_again_resumes_twice_in_a_row()
    {
        const int count = 130;
        using var game = Game($"wait {PillInBottle}\n{GameWindow.DumpEveryFrame(count)}quit\n", "--Game:FirstScene=GameScene");
        game.WaitFor(GameWindow.FrameName(3));
        for (var i = 0; i < 4; i++)
        {
            game.Key("Escape");
            game.WaitFrameDumps(15);
        }
        game.WaitForExit();

        var frames = game.Frames(count);
        bool Paused(DumpedScene f) => f.Get("PanelPause").Active;
        Assert.False(Paused(frames[0]));
        var changes = Changes(frames, Paused);
        Assert.Equal(4, changes.Count);
        Assert.Equal([true, false, true, false], changes.Select(i => Paused(frames[i])));
        Assert.All(changes, i => Assert.True(Held(frames[i], "Escape")));
        Assert.Equal(4, Changes(frames, f => Held(f, "Escape")).Count(i => Held(frames[i], "Escape")));
        // Game time stands while the panel shows: the pill does not fall.
        var pausedFrames = Enumerable.Range(changes[0], changes[1] - changes[0]).Select(i => frames[i]).ToList();
        Assert.Single(pausedFrames.Select(f => FallingHalves(f).Min(h => h.Y)).Distinct());
    }

    [Fact]
    public void A_click_of_a_millisecond_on_PLAY_starts_the_game()
    {
        // Past the splash's fade, which takes the pointer while it runs.
        using var game = Game("wait 90\ndump home.json\nwait-for mode\nwait 60\ndump panel.json\nwait-for clicked\nwait 20\ndump after.json\nquit\n");
        game.WaitFor("home.json");
        var home = DumpedScene.Read(Path.Combine(_dir, "home.json"));
        Assert.Equal("HomeScene", home.Scene);
        game.QuickClick(home.Get("ButtonEasy").Center.X, home.Get("ButtonEasy").Center.Y);
        game.Signal("mode");
        game.WaitFor("panel.json");
        var panel = DumpedScene.Read(Path.Combine(_dir, "panel.json"));
        Assert.True(panel.Get("ModePanel").Active);
        game.QuickClick(panel.Get("ButtonPlay").Center.X, panel.Get("ButtonPlay").Center.Y);
        game.Signal("clicked");
        game.WaitForExit();

        Assert.Equal("GameScene", DumpedScene.Read(Path.Combine(_dir, "after.json")).Scene);
    }

}
