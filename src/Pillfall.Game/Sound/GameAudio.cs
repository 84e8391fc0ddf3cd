using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Music;

namespace Pillfall.Game.Sound;

/// <summary>
/// The game's clips for a host. They are made once per process, in the background (they are the same
/// every time), and each host's sound managers receive them as they become ready.
/// </summary>
public static class GameAudio
{
    private static readonly Lazy<ClipLibrary> Library = new(ClipLibrary.StartRendering);

    public static void Install(EngineContext engine)
    {
        var library = Library.Value;
        var feed = SoundClipFeed.For(engine);
        foreach (var name in library.Names) feed.Expect(name, GameClips.IsMusic(name), library.WhenReady(name));
    }

    /// <summary>A scene's sound manager, fed with the game's clips.</summary>
    public static SoundManager AddManager(EngineContext engine)
    {
        var manager = new SceneObject(engine, "SoundManager").AddComponent<SoundManager>();
        manager.UseClips(SoundClipFeed.For(engine));
        return manager;
    }
}
