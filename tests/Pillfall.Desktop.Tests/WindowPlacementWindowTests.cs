using System.Text.Json.Nodes;
using Pillfall.Game.Options;

namespace Pillfall.Desktop.Tests;

/// <summary>The window comes back where, as large and as full-screen as it was left, from the data folder's settings.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowPlacementWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-place-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SettingsFile => Path.Combine(_dir, "data", PlayerSettings.FileName);

    private JsonNode Window() => JsonNode.Parse(File.ReadAllText(SettingsFile))!["window"]!;

    [Fact]
    public void A_resized_window_is_remembered_at_close_and_the_next_run_opens_at_that_size_and_place()
    {
        using (var first = GameWindow.Start(display, _dir, "wait 10\nresize 620 820\nwait 10\ndump first.json\nquit\n"))
            first.WaitForExit();
        var stored = Window();
        Assert.Equal((620, 820, false), ((int)stored["width"]!, (int)stored["height"]!, (bool)stored["fullScreen"]!));

        // Moved by hand in the file, as another run would have left it.
        stored["x"] = 200;
        stored["y"] = 100;
        var root = JsonNode.Parse(File.ReadAllText(SettingsFile))!;
        root["window"] = stored.DeepClone();
        File.WriteAllText(SettingsFile, root.ToJsonString());

        using var second = GameWindow.Start(display, _dir, "wait 10\ndump second.json\nwait-for looked\nquit\n");
        second.WaitFor("second.json");
        var (x, y, w, h) = second.Geometry();
        second.Signal("looked");
        second.WaitForExit();
        var dump = DumpedScene.Read(Path.Combine(_dir, "second.json"));
        Assert.Equal((620, 820), (dump.Width, dump.Height));
        Assert.Equal((620, 820), (w, h));
        Assert.Equal((200, 100), (x, y));
    }

    [Fact]
    public void A_window_left_full_screen_opens_full_screen_and_F11_brings_back_its_windowed_size()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        File.WriteAllText(SettingsFile, """{ "window": { "x": 40, "y": 30, "width": 600, "height": 800, "fullScreen": true } }""");
        var screen = GameWindow.ScreenSize(display);
        using var game = GameWindow.Start(display, _dir, "wait 30\ndump full.json\nwait-for f11\nwait 10\ndump window.json\nquit\n");
        game.WaitFor("full.json");
        game.Key("F11");
        game.Signal("f11");
        game.WaitForExit();

        Assert.Equal(screen, DumpedScene.Read(Path.Combine(_dir, "full.json")) is var f ? (f.Width, f.Height) : default);
        Assert.Equal((600, 800), DumpedScene.Read(Path.Combine(_dir, "window.json")) is var w ? (w.Width, w.Height) : default);
        Assert.False((bool)Window()["fullScreen"]!);
    }
}
