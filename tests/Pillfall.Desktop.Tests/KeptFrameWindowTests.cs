namespace Pillfall.Desktop.Tests;

/// <summary>
/// In the real window, frames redrawn only where they change show exactly what frames drawn whole show: the same
/// scripted play, screenshot for screenshot, with frames kept in the window's back buffer (shown a changed box at a
/// time), kept in a buffer of their own (copied to the window and swapped), and drawn whole.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class KeptFrameWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-kept-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string> Plays => new()
    {
        // The splash held, halfway through its fade, then the home screen with its bubbles and the focus moved.
        { "SplashScene", "wait 10\nshot\nwait 30\nshot\nwait 60\nshot\ntap Down\nwait 8\nshot\ntap Up\nwait 8\nshot" },
        // A pill moved, turned and dropped; the pause panel opened and closed again; the window made wide and back.
        { "GameScene", "wait 60\nshot\ntap Left\nwait 5\ntap Z\nwait 5\nshot\nkey down Down\nwait 40\nkey up Down\nwait 20\nshot\n" +
            "tap Escape\nwait 30\nshot\ntap Escape\nwait 20\nshot\nresize 900 600\nwait 30\nshot\nresize 540 960\nwait 30\nshot" },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Frames_redrawn_where_they_change_show_what_frames_drawn_whole_show(string scene, string play)
    {
        var whole = Shots(scene, play, "whole", "--Graphics:RedrawChangesOnly=false");
        foreach (var (name, setting) in new[] { ("back-buffer", "--Graphics:ShowChangesOnly=true"), ("own-buffer", "--Graphics:ShowChangesOnly=false") })
        {
            var kept = Shots(scene, play, name, setting);
            Assert.Equal(whole.Count, kept.Count);
            for (var i = 0; i < kept.Count; i++)
            {
                var (a, b) = (Png.Read(kept[i]), Png.Read(whole[i]));
                Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
                var differing = Enumerable.Range(0, a.Width * a.Height).Count(p => BitConverter.ToInt32(a.Rgba, p * 4) != BitConverter.ToInt32(b.Rgba, p * 4));
                Assert.True(differing == 0, $"{scene}, kept in the {name}, picture {i + 1}: {differing} pixels differ from the frame drawn whole");
            }
        }
    }

    // Plays the script with these settings; "shot" lines become numbered screenshots.
    private List<string> Shots(string scene, string play, string name, string setting)
    {
        var dir = Path.Combine(_dir, name);
        Directory.CreateDirectory(dir);
        var shots = new List<string>();
        var lines = play.Split('\n').Select(line =>
        {
            if (line != "shot") return line;
            shots.Add(Path.Combine(dir, $"{shots.Count + 1}.png"));
            return "screenshot " + shots[^1];
        });
        var script = Path.Combine(dir, "play.script");
        File.WriteAllText(script, string.Join('\n', lines) + "\nquit\n");
        var run = GameWindow.Run(display, TimeSpan.FromSeconds(90), "--script", script, "--fixed-step", "--seed", "3",
            "--data-dir", Path.Combine(dir, "data"), "--Game:FirstScene=" + scene, "--Audio:Enabled=false", "--Database:Url=off",
            setting);
        Assert.True(run.ExitCode == 0, run.Output);
        // Kept frames that fell back to drawing whole would compare whole with whole.
        Assert.DoesNotContain("drawn whole", run.Output, StringComparison.Ordinal);
        foreach (var shot in shots) Assert.True(File.Exists(shot), $"{shot} was not taken:\n{run.Output}");
        return shots;
    }
}
