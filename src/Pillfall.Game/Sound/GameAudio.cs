using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;

namespace Pillfall.Game.Sound;

/// <summary>
/// The game's clips for a host. They are made once per process, in the background (they are the same
/// every time), and each host's sound managers receive them as they become ready.
/// </summary>
public static class GameAudio
{
    private static readonly Lazy<ClipLibrary> Library = new(ClipLibrary.StartRendering);

    /// <param name="startAfter">When given, making the clips waits for it (the desktop passes its first frame,
    /// so that rendering competes with nothing the player is waiting for); plays asked for meanwhile wait.</param>
    public static void Install(EngineContext engine, Task? startAfter = null)
    {
        var feed = SoundClipFeed.For(engine);
        if (startAfter is null)
        {
            var now = Library.Value;
            foreach (var name in GameClips.Names) feed.Expect(name, GameClips.IsMusic(name), now.WhenReady(name));
            return;
        }
        var later = startAfter.ContinueWith(_ => Library.Value, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        foreach (var name in GameClips.Names)
            feed.Expect(name, GameClips.IsMusic(name), later.ContinueWith(l => l.Result.WhenReady(name), TaskScheduler.Default).Unwrap());
    }

    /// <summary>Completes when every clip of the game has been made (tests wait for it to hear every play at once).</summary>
    public static Task AllClipsReady => Library.Value.WhenAll;

    /// <summary>A scene's sound manager, fed with the game's clips.</summary>
    public static SoundManager AddManager(EngineContext engine)
    {
        var manager = new SceneObject(engine, "SoundManager").AddComponent<SoundManager>();
        manager.UseClips(SoundClipFeed.For(engine));
        return manager;
    }
}
