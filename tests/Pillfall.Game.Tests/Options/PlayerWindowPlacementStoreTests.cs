/*
 * Saves a window placement through the engine's store interface and follows it into the player's
 * settings file. The store wraps a settings object, so saving a placement writes that object's
 * other values as well, and a second load stands for the next run.
 */
using System.Text.Json.Nodes;
using Pillfall.Engine.Hosting;
using Pillfall.Game.Options;
using Xunit;

namespace Pillfall.Game.Tests.Options;

/// <summary>The window host keeps its place through the engine's store; the game keeps it in the player's settings file.</summary>
public sealed class PlayerWindowPlacementStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-placement-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, PlayerSettings.FileName);

    [Fact]
    public void A_place_saved_is_written_to_the_settings_file_in_its_window_entry_and_read_by_the_next_run()
    {
        var player = PlayerSettings.Load(FilePath, null);
        // Set but not saved here; it reaches the disk only through the store's Save below.
        player.MusicVolume = 40;
        IWindowPlacementStore store = new PlayerWindowPlacementStore(player);
        // With no settings file there is no placement yet, which reads as null.
        Assert.Null(store.Placement);

        store.Save(new WindowPlacement(200, 100, 620, 820, FullScreen: true));

        // Reads the raw JSON so that the entry names are pinned, not just the round trip.
        var window = JsonNode.Parse(File.ReadAllText(FilePath))!["window"]!;
        Assert.Equal((200, 100, 620, 820, true), ((int)window["x"]!, (int)window["y"]!, (int)window["width"]!, (int)window["height"]!, (bool)window["fullScreen"]!));
        var again = PlayerSettings.Load(FilePath, null);
        Assert.Equal(new WindowPlacement(200, 100, 620, 820, true), new PlayerWindowPlacementStore(again).Placement);
        Assert.Equal(40, again.MusicVolume);
    }
}
