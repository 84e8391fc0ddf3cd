using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Pillfall.Desktop.Hosting;
using Pillfall.Game.Options;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// One game to a data folder: a second start on a folder in use ends without touching anything in it and says so,
/// in its own window or, scripted, at once; the first plays on and saves as it quits; and once the first is gone,
/// whether it quit or was killed, the next start plays.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class SecondStartWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-second-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Data => Path.Combine(_dir, "data");

    [Theory]
    [InlineData("window")]
    [InlineData("script")]
    [InlineData("headless")]
    public void A_second_start_on_a_folder_in_use_leaves_it_untouched_and_the_first_plays_on_and_saves(string how)
    {
        using var first = RealWindow.Start(display.Display, _dir, "wait 10\ndump ready.json\nwait-for go\nresize 620 820\nwait 10\nquit\n",
            "--Game:FirstScene=GameScene", "--Ads:Enabled=false");
        first.WaitFor("ready.json");
        first.WaitForOutput("Realtime database listening");

        // The first game stands still while the second runs, so whatever changes in the folder is the second's doing.
        Signal(first.Id, "STOP");
        string output;
        int exit;
        byte[]? shown;
        var before = Snapshot(Data);
        try
        {
            (exit, output, shown) = SecondStart(how);
        }
        finally
        {
            Signal(first.Id, "CONT");
        }
        var after = Snapshot(Data);

        Assert.Equal(before, after);
        Assert.Equal(Program.AlreadyRunningExitCode, exit);
        Assert.Contains($"{AlreadyRunningNotice.Title}: another game is using the data folder {Data}", output);
        Assert.False(File.Exists(Path.Combine(_dir, "second.json")), "the second start played its script");
        if (how == "window") Assert.True(InkPixels(shown!) > 2000, "the notice window shows no text");

        first.Signal("go");
        first.WaitForExit();
        var window = JsonNode.Parse(File.ReadAllText(Path.Combine(Data, PlayerSettings.FileName)))!["window"]!;
        Assert.Equal((620, 820), ((int)window["width"]!, (int)window["height"]!));
        AssertANewStartPlays();
    }

    [Fact]
    public void After_the_first_game_is_killed_the_next_start_plays_and_holds_the_folder_in_turn()
    {
        using (var first = RealWindow.Start(display.Display, _dir, "wait 10\ndump ready.json\nwait-for never\nquit\n", "--Ads:Enabled=false"))
        {
            first.WaitFor("ready.json");
            Signal(first.Id, "KILL");
            Assert.True(SpinWait.SpinUntil(() => Gone(first.Id), TimeSpan.FromSeconds(30)), "the killed game is still there");
        }

        // The lock file the killed game left behind blocks nothing; the game started now holds the folder as the first did.
        using var next = RealWindow.Start(display.Display, _dir, "wait 10\ndump next.json\nwait-for go\nquit\n", "--Ads:Enabled=false");
        next.WaitFor("next.json");
        var (exit, output, _) = SecondStart("script");
        Assert.Equal(Program.AlreadyRunningExitCode, exit);
        Assert.Contains(AlreadyRunningNotice.Title, output);
        next.Signal("go");
        next.WaitForExit();
        AssertANewStartPlays();
    }

    private void AssertANewStartPlays()
    {
        var next = Directory.CreateTempSubdirectory("pillfall-next-").FullName;
        try
        {
            var script = Path.Combine(next, "play.script");
            File.WriteAllText(script, "wait 10\ndump played.json\nquit\n");
            var run = DesktopRun.Run(display.Display, TimeSpan.FromSeconds(90), "--script", script, "--fixed-step", "--data-dir", Data, "--Audio:Enabled=false", "--Ads:Enabled=false");
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.DoesNotContain(AlreadyRunningNotice.Title, run.Output);
            Assert.True(File.Exists(Path.Combine(next, "played.json")), run.Output);
        }
        finally
        {
            Directory.Delete(next, recursive: true);
        }
    }

    /// <summary>The second start as asked: a player's (its notice window is looked at, then a key closes it), a script's, or headless.</summary>
    private (int Exit, string Output, byte[]? Shown) SecondStart(string how)
    {
        // The script lives outside the data folder, so the folder holds only what the games put there.
        var script = Path.Combine(_dir, "second.script");
        File.WriteAllText(script, "wait 10\ndump second.json\nquit\n");
        var args = new List<string> { DesktopRun.GameDll, "--data-dir", Data, "--Audio:Enabled=false" };
        if (how != "window") args.AddRange(["--script", script]);
        if (how == "headless") args.Add("--headless");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.Display;
        psi.Environment["XDG_RUNTIME_DIR"] = Path.Combine(Path.GetTempPath(), "pillfall-no-sound-" + Guid.NewGuid().ToString("N"));
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        byte[]? shown = null;
        try
        {
            if (how == "window")
            {
                var id = RealWindow.Xdotool(display.Display, "search", "--sync", "--onlyvisible", "--pid", p.Id.ToString(CultureInfo.InvariantCulture))
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                // The window is shown before its first frame is drawn: look once the notice has had a few frames.
                Assert.True(SpinWait.SpinUntil(() => InkPixels(Shown(id)) > 2000, TimeSpan.FromSeconds(30)), "the notice window never showed its text");
                shown = Shown(id);
                RealWindow.Xdotool(display.Display, "windowfocus", "--sync", id);
                RealWindow.Xdotool(display.Display, "key", "space");
            }
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the second start did not end: " + stderr.Result);
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result, shown);
    }

    private byte[] Shown(string window)
    {
        using var screen = new XScreen(display.Display);
        var (width, height, rgba) = screen.Shown(window);
        Assert.Equal((AlreadyRunningNotice.Width, AlreadyRunningNotice.Height), (width, height));
        return rgba;
    }

    // The notice's text is near white on a dark backdrop.
    private static int InkPixels(byte[] rgba)
    {
        var n = 0;
        for (var i = 0; i < rgba.Length; i += 4)
            if (rgba[i] > 200 && rgba[i + 1] > 200 && rgba[i + 2] > 200) n++;
        return n;
    }

    /// <summary>Every file and folder under the data folder with its length and time, and the folder's own time.</summary>
    private static List<string> Snapshot(string folder)
    {
        var entries = new List<string> { "." + " " + Directory.GetLastWriteTimeUtc(folder).Ticks };
        foreach (var path in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(path);
            var length = info.Attributes.HasFlag(FileAttributes.Directory) ? -1 : info.Length;
            entries.Add($"{Path.GetRelativePath(folder, path)} {length} {info.LastWriteTimeUtc.Ticks}");
        }
        return entries;
    }

    private static bool Gone(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return p.HasExited;
        }
        catch (ArgumentException)
        {
            return true;
        }
    }

    private static void Signal(int pid, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
