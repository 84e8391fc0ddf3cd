namespace Pillfall.Desktop.Tests;

/// <summary>
/// A window taken off the screen (unmapped, as a window manager minimises it) is not drawn, while the game goes on:
/// its time runs, and the pause panel opened meanwhile is there when it is put back: the window then shows the game
/// as it is, read back from the X server.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class OutOfSightWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-sight-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_window_out_of_sight_goes_on_undrawn_and_shows_the_game_as_it_is_when_back()
    {
        var script = string.Join('\n',
            "wait 30", "dump before.json", "wait-for hidden", "wait 120", "dump hidden.json", "tap Escape", "wait 40", "wait-for shown", "wait 20",
            "screenshot back.png", "wait-for done", "quit", "");
        using var game = GameWindow.Start(display, _dir, script, "--Game:FirstScene=GameScene", "--Database:Url=off");
        game.WaitFor("before.json");
        game.Unmap();
        game.WaitForOutput("The window is out of sight: the game goes on undrawn");
        game.Signal("hidden");
        game.WaitFor("hidden.json");
        var (before, hidden) = (DumpedScene.Read(Path.Combine(_dir, "before.json")), DumpedScene.Read(Path.Combine(_dir, "hidden.json")));
        Assert.True(hidden.Time >= before.Time + 1.9f, $"game time went from {before.Time} to {hidden.Time} out of sight");

        game.Map();
        game.WaitForOutput("The window is in sight again: drawing");
        game.Signal("shown");
        game.WaitForOutput($"Screenshot saved to {Path.Combine(_dir, "back.png")}");
        var shown = Settled(game);
        var picture = Png.Read(Path.Combine(_dir, "back.png"));
        Assert.Equal((picture.Width, picture.Height), (shown.Width, shown.Height));
        var differing = XScreen.DifferingColours(shown.Rgba, picture.Rgba);
        Assert.True(differing == 0, $"{differing} pixels the window shows differ from the game's frame once back");
        game.Signal("done");
        game.WaitForExit();
    }

    // What the window shows once two readings at least 100 ms apart agree (the pause panel holds the game still).
    private static (int Width, int Height, byte[] Rgba) Settled(GameWindow game)
    {
        var reference = game.Shown();
        var since = System.Diagnostics.Stopwatch.StartNew();
        var settled = false;
        var shown = game.ShownWhen(now =>
        {
            if (since.ElapsedMilliseconds < 100) return false;
            if (Same(now, reference)) return settled = true;
            (reference, since) = (now, System.Diagnostics.Stopwatch.StartNew());
            return false;
        });
        Assert.True(settled, "the window never held still:\n" + game.Output);
        return shown;
    }

    private static bool Same((int Width, int Height, byte[] Rgba) a, (int Width, int Height, byte[] Rgba) b) =>
        a.Width == b.Width && a.Height == b.Height && a.Rgba.AsSpan().SequenceEqual(b.Rgba);
}
