using System.Text.Json.Nodes;
using Pillfall.Game.Options;

namespace Pillfall.Desktop.Tests;

/// <summary>A request from outside to end the process ends the game as its own Quit does, the local database running or not.</summary>
[Collection(DisplayCollection.Name)]
public sealed class QuitSignalWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-signal-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("TERM", "GameScene")]
    [InlineData("TERM", "HomeScene")]
    [InlineData("INT", "GameScene")]
    [InlineData("HUP", "GameScene")]
    public void A_signal_ends_the_game_with_its_window_placement_saved(string signal, string scene)
    {
        // The game screen asks the local database for the board at once, so its web host is running when the signal comes.
        using var game = GameWindow.Start(display, _dir, "wait 10\nresize 620 820\nwait 10\ndump ready.json\nwait-for never\nquit\n",
            $"--Game:FirstScene={scene}", "--Ads:Enabled=false");
        game.WaitFor("ready.json");
        if (scene == "GameScene") game.WaitForOutput("Realtime database listening");
        game.SendSignal(signal);
        game.WaitForExit();
        Assert.Contains($"Asked to quit (SIG{signal})", game.Output);
        var window = JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, "data", PlayerSettings.FileName)))!["window"]!;
        Assert.Equal((620, 820), ((int)window["width"]!, (int)window["height"]!));
    }
}
