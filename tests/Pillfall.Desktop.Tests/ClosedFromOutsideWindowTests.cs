using System.Text.Json.Nodes;
using Pillfall.Game.Options;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// A window destroyed under the game by another program (xdotool's windowclose destroys it, as a desktop tool or a
/// crashed window manager might) ends the game as its close button does: the process goes, the window's size and
/// place saved. A screen that draws nothing new would otherwise play on with no window; one that draws would end
/// on the X error, nothing saved.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ClosedFromOutsideWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-destroyed-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("HomeScene")]
    [InlineData("GameScene")]
    public void A_window_destroyed_by_another_program_ends_the_game_with_its_size_and_place_saved(string scene)
    {
        using var game = GameWindow.Start(display, _dir, "wait 10\nresize 620 820\nwait-for moved\nwait 2\ndump ready.json\nwait-for never\nquit\n",
            $"--Game:FirstScene={scene}", "--Ads:Enabled=false");
        game.MoveWindow(123, 77);
        game.Signal("moved");
        game.WaitFor("ready.json");
        game.DestroyWindow();
        game.WaitForExit();
        Assert.Contains("The window was closed from outside; closing", game.Output);
        var window = JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, "data", PlayerSettings.FileName)))!["window"]!;
        Assert.Equal((123, 77, 620, 820), ((int)window["x"]!, (int)window["y"]!, (int)window["width"]!, (int)window["height"]!));
    }
}
