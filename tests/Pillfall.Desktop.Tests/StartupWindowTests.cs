using System.Text.Json.Nodes;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// How the window comes up: it opens hidden while the game is made beside it and is shown at its size and place
/// once those are known, so the first frame must already fill the window at that size.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class StartupWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-startup-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Data => Path.Combine(_dir, "data");

    [Theory]
    // Known before the window opens: it opens at that size.
    [InlineData("command line")]
    // Known only once the settings are read: the hidden window is given the size before it is shown.
    [InlineData("settings")]
    [InlineData("saved place")]
    public void The_first_frame_fills_the_window_at_the_size_asked(string from)
    {
        string[] size = from switch
        {
            "command line" => ["--width", "600", "--height", "700"],
            "settings" => ["--Window:Width=600", "--Window:Height=700"],
            _ => [],
        };
        if (from == "saved place")
        {
            Directory.CreateDirectory(Data);
            File.WriteAllText(Path.Combine(Data, "desktop-settings.json"),
                new JsonObject { ["window"] = new JsonObject { ["x"] = 40, ["y"] = 30, ["width"] = 600, ["height"] = 700, ["fullScreen"] = false } }.ToJsonString());
        }
        var script = Path.Combine(_dir, "run.script");
        // The first command runs before the first frame is drawn: the picture is that frame's.
        File.WriteAllText(script, "screenshot first.png\nquit\n");

        var run = GameWindow.Run(display, TimeSpan.FromSeconds(60), ["--script", script, "--data-dir", Data, .. size]);

        Assert.True(run.ExitCode == 0, run.Output);
        var png = Png.Read(Path.Combine(_dir, "first.png"));
        Assert.Equal((600, 700), (png.Width, png.Height));
        // The splash's shade covers the whole window; drawn at the size the window opened with, the right edge stays black.
        for (var y = 0; y < png.Height; y += 50)
            Assert.Equal(png.Pixel(0, y), png.Pixel(png.Width - 1, y));
    }
}
