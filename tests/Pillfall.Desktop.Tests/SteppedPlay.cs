namespace Pillfall.Desktop.Tests;

/// <summary>
/// A real window played one step at a time: the test presses keys or clicks through the X server, then lets the
/// game's script go on, which lets the input land, dumps the scene (and takes a picture), waits half a second of
/// game frames and dumps again, so each step shows what it opened and whether game time moved meanwhile.
/// </summary>
public sealed class SteppedPlay
{
    private readonly GameWindow _game;
    private int _step;

    public SteppedPlay(GameWindow game) => _game = game;

    public DumpedScene Last { get; private set; } = null!;

    /// <summary>The script for <paramref name="steps"/> steps (one more for the first look), after a start-up wait.</summary>
    public static string Script(int steps, int startFrames = 60, bool pictures = false) =>
        $"wait {startFrames}\n" + string.Concat(Enumerable.Range(0, steps + 1).Select(i =>
            $"wait-for go{i}\nwait 8\ndump s{i}a.json\nwait 30\n{(pictures ? $"screenshot s{i}.png\n" : "")}dump s{i}b.json\n")) + "quit\n";

    public string Picture(int step) => Path.Combine(_game.Dir, $"s{step}.png");

    public int Step => _step - 1;

    public (DumpedScene Before, DumpedScene After) Settle() => Next(() => { });

    /// <summary>Does one thing in the window, then reads the two dumps the script makes after it.</summary>
    public (DumpedScene Before, DumpedScene After) Next(Action act)
    {
        act();
        var i = _step++;
        _game.Signal($"go{i}");
        _game.WaitFor($"s{i}b.json");
        var a = DumpedScene.Read(Path.Combine(_game.Dir, $"s{i}a.json"));
        var b = DumpedScene.Read(Path.Combine(_game.Dir, $"s{i}b.json"));
        Last = b;
        return (a, b);
    }

    public void Key(string key) => _game.Key(key);

    public void Type(string text) => _game.Type(text);

    /// <summary>Clicks the middle of the active object of that name (under the root named <paramref name="under"/>, when given).</summary>
    public void Click(string name, string? under = null)
    {
        _game.Click(Last.Items.Single(o => o.Name == name && o.Active && o.Rect is not null && (under is null || o.Path.StartsWith(under + "/", StringComparison.Ordinal))));
    }

    public static bool TimeRuns((DumpedScene Before, DumpedScene After) s) => s.After.Time - s.Before.Time > 0.4f;
}
