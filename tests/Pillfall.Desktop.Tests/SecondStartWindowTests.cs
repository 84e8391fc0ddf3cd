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
        using var first = GameWindow.Start(display, _dir, "wait 10\ndump ready.json\nwait-for go\nresize 620 820\nwait 10\nquit\n",
            "--Game:FirstScene=GameScene", "--Ads:Enabled=false");
        first.WaitFor("ready.json");
        first.WaitForOutput("Realtime database listening");

        // The first game stands still while the second runs, so whatever changes in the folder is the second's doing.
        first.SendSignal("STOP");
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
            first.SendSignal("CONT");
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
        using (var first = GameWindow.Start(display, _dir, "wait 10\ndump ready.json\nwait-for never\nquit\n", "--Ads:Enabled=false"))
        {
            first.WaitFor("ready.json");
            first.SendSignal("KILL");
            first.WaitForExitCode();
        }

        // The lock file the killed game left behind blocks nothing; the game started now holds the folder as the first did.
        using var next = GameWindow.Start(display, _dir, "wait 10\ndump next.json\nwait-for go\nquit\n", "--Ads:Enabled=false");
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
            var run = GameWindow.Run(display, next, new GameOptions
            {
                Script = "wait 10\ndump played.json\nquit\n",
                RealInput = false,
                Seed = null,
                DataDir = Data,
                Args = ["--Ads:Enabled=false"],
            }, TimeSpan.FromSeconds(90));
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
        using var second = GameWindow.Start(display, _dir, new GameOptions
        {
            Script = "wait 10\ndump second.json\nquit\n",
            ScriptName = "second.script",
            NoScript = how == "window",
            RealInput = false,
            FixedStep = false,
            Seed = null,
            DataDir = Data,
            Headless = how == "headless",
            // The notice's window has a title of its own.
            FindWindow = how == "window",
            WindowTitle = null,
        });
        byte[]? shown = null;
        if (how == "window")
        {
            // The window is shown before its first frame is drawn: look once the notice has had a few frames.
            second.WaitUntil(() => InkPixels(Shown(second)) > 2000, "the notice window to show its text");
            shown = Shown(second);
            second.Key("space");
        }
        var exit = second.WaitForExitCode();
        return (exit, second.Output, shown);
    }

    private static byte[] Shown(GameWindow window)
    {
        var (width, height, rgba) = window.Shown();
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
}
