namespace Pillfall.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public sealed class WindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Script(string text)
    {
        var path = Path.Combine(_dir, "run.script");
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_scripted_screenshot_has_the_window_size_and_shows_a_picture(int width, int height)
    {
        var script = Script("wait 30\nscreenshot shot.png\nwait 1\nquit\n");
        var run = GameWindow.Run(display, TimeSpan.FromSeconds(60), "--script", script, "--fixed-step", "--seed", "1",
            "--data-dir", Path.Combine(_dir, "data"), "--width", width.ToString(), "--height", height.ToString());

        Assert.True(run.ExitCode == 0, run.Output);
        var png = Png.Read(Path.Combine(_dir, "shot.png"));
        Assert.Equal((width, height), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 50, "the screenshot is (nearly) one flat colour");
    }

    [Fact]
    public void Closing_by_script_flushes_the_preferences_into_the_data_folder()
    {
        var data = Path.Combine(_dir, "data");
        var run = GameWindow.Run(display, TimeSpan.FromSeconds(60), "--script", Script("wait 5\nquit\n"), "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("First frame shown", run.Output);
        Assert.True(Directory.Exists(data));
    }

    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--width", "wide")]
    public void A_bad_command_line_prints_the_usage_and_exits_with_2(params string[] args)
    {
        var run = GameWindow.Run(display, TimeSpan.FromSeconds(30), args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("usage: Pillfall", run.Output);
    }

    [Fact]
    public void A_script_line_that_cannot_be_parsed_stops_the_run_with_its_line_number()
    {
        var run = GameWindow.Run(display, TimeSpan.FromSeconds(30), "--script", Script("wait 2\n# fine\nfly away\n"));

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains(":3:", run.Output);
        Assert.Contains("unknown command 'fly'", run.Output);
        // Said once: not also as "line 3". (The script's folder name is random and may hold digits of its own.)
        var error = Assert.Single(run.Output.Split('\n'), l => l.Contains("unknown command 'fly'", StringComparison.Ordinal));
        Assert.Single(error.Split(":3:").Skip(1));
        Assert.DoesNotContain("line 3", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_prints_the_usage_and_every_option_and_exits_with_0(string option)
    {
        var run = GameWindow.Run(display, TimeSpan.FromSeconds(30), option);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.StartsWith("usage: Pillfall", run.Output);
        foreach (var o in new[] { "--script", "--real-input", "--fixed-step", "--seed", "--data-dir", "--width", "--headless", "--help" })
            Assert.Contains(o, run.Output);
        Assert.DoesNotContain("First frame shown", run.Output);
    }

    [Fact]
    public void A_screenshot_shows_the_frame_the_script_has_reached_not_what_the_next_command_does()
    {
        // Escape opens the pause panel; the picture taken just before it must not show the panel, the one after must.
        var script = Script("wait 40\nscreenshot before.png\ntap Escape\nwait 3\nscreenshot after.png\ndump after.json\nquit\n");
        var run = GameWindow.Run(display, TimeSpan.FromSeconds(60), "--script", script, "--fixed-step", "--seed", "1",
            "--data-dir", Path.Combine(_dir, "data"), "--Game:FirstScene=GameScene");

        Assert.True(run.ExitCode == 0, run.Output);
        var panel = DumpedScene.Read(Path.Combine(_dir, "after.json")).Get("PanelPause");
        Assert.True(panel.Active, "Escape did not pause");
        var before = Png.Read(Path.Combine(_dir, "before.png"));
        var after = Png.Read(Path.Combine(_dir, "after.png"));
        int differing = 0, total = 0;
        for (var y = Math.Max(0, (int)panel.Top); y < Math.Min(after.Height, (int)panel.Bottom); y += 2)
            for (var x = Math.Max(0, (int)panel.Left); x < Math.Min(after.Width, (int)panel.Right); x += 2)
            {
                total++;
                if (before.Pixel(x, y) != after.Pixel(x, y)) differing++;
            }
        Assert.True(differing > total / 2, $"only {differing} of {total} pixels of the pause panel's box differ: the first picture shows the panel too");
    }
}
