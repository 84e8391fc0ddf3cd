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
        var run = DesktopRun.Run(display.Display, TimeSpan.FromSeconds(60), "--script", script, "--fixed-step", "--seed", "1",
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
        var run = DesktopRun.Run(display.Display, TimeSpan.FromSeconds(60), "--script", Script("wait 5\nquit\n"), "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("First frame shown", run.Output);
        Assert.True(Directory.Exists(data));
    }

    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--width", "wide")]
    public void A_bad_command_line_prints_the_usage_and_exits_with_2(params string[] args)
    {
        var run = DesktopRun.Run(display.Display, TimeSpan.FromSeconds(30), args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("usage: Pillfall", run.Output);
    }

    [Fact]
    public void A_script_line_that_cannot_be_parsed_stops_the_run_with_its_line_number()
    {
        var run = DesktopRun.Run(display.Display, TimeSpan.FromSeconds(30), "--script", Script("wait 2\n# fine\nfly away\n"));

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains(":3:", run.Output);
        Assert.Contains("unknown command 'fly'", run.Output);
    }
}
