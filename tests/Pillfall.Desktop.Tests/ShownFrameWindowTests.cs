namespace Pillfall.Desktop.Tests;

/// <summary>
/// A window shown a changed box at a time shows what a window swapped whole shows: after moves that each changed a
/// few places, after another window lay over it and went, and after a resize. Both are read back from the X server,
/// as a player sees them, not from the game's own buffer; and the game's own screenshot of each frame is what the
/// window shows, smoothed edges and all.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ShownFrameWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-shown-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_window_shown_in_changed_boxes_shows_what_one_swapped_whole_shows()
    {
        var inBoxes = Shown(showChangesOnly: true);
        var whole = Shown(showChangesOnly: false);

        string[] when = ["after the focus moved twice", "after another window lay over it and went", "after the resize", "after the focus moved in the wide window"];
        for (var i = 0; i < when.Length; i++)
        {
            Assert.Equal((whole[i].Width, whole[i].Height), (inBoxes[i].Width, inBoxes[i].Height));
            var differing = XScreen.DifferingColours(whole[i].Rgba, inBoxes[i].Rgba);
            Assert.True(differing == 0, $"{when[i]}: {differing} pixels on screen differ from the window swapped whole");
        }
    }

    // Moves the focus on the level screen, which holds still between moves while the window is read back; then lays
    // a window over it and takes it away; then makes the window wide and moves the focus again.
    private List<(int Width, int Height, byte[] Rgba)> Shown(bool showChangesOnly)
    {
        var dir = Path.Combine(_dir, showChangesOnly ? "boxes" : "whole");
        Directory.CreateDirectory(dir);
        var script = string.Join('\n',
            "wait 40", "tap Right", "wait 10", "tap Down", "wait 10", $"screenshot {dir}/moved.png", "wait-for covered", "wait 30", "dump uncovered.json", "wait-for uncovered",
            "resize 900 600", "wait 30", $"screenshot {dir}/wide.png", "wait-for looked", "tap Right", "wait 10",
            $"screenshot {dir}/moved-wide.png", "wait-for done", "quit", "");
        using var game = GameWindow.Start(display, dir, script, "--Game:FirstScene=LevelScene", "--Database:Url=off",
            "--Graphics:ShowChangesOnly=" + (showChangesOnly ? "true" : "false"));
        var shown = new List<(int, int, byte[])>();
        shown.Add(ShotAndShown(game, "moved.png"));
        game.CoverAndUncover(0xFF00FF);
        // Thirty frames after the cover went: what the window shows then.
        game.Signal("covered");
        game.WaitFor("uncovered.json");
        shown.Add(game.Shown());
        game.Signal("uncovered");
        shown.Add(ShotAndShown(game, "wide.png"));
        game.Signal("looked");
        shown.Add(ShotAndShown(game, "moved-wide.png"));
        game.Signal("done");
        game.WaitForExit();
        Assert.Contains(showChangesOnly ? "frames are shown a changed box at a time" : "frames are shown whole", game.Output, StringComparison.Ordinal);
        return shown;
    }

    // What the window shows once the frame of this screenshot holds still, which must be the screenshot itself.
    private static (int Width, int Height, byte[] Rgba) ShotAndShown(GameWindow game, string shot)
    {
        game.WaitFor(shot);
        var picture = Png.Read(Path.Combine(game.Dir, shot));
        // The frame is shown once the game has presented it: the window comes to show the picture, or never does.
        var shown = game.ShownWhen(s => s.Width == picture.Width && s.Height == picture.Height && XScreen.DifferingColours(s.Rgba, picture.Rgba) == 0);
        Assert.Equal((picture.Width, picture.Height), (shown.Width, shown.Height));
        var differing = XScreen.DifferingColours(shown.Rgba, picture.Rgba);
        Assert.True(differing == 0, $"{shot}: {differing} pixels of the screenshot differ from what the window shows");
        return shown;
    }
}
