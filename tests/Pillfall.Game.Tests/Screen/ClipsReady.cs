using Pillfall.Engine.Hosting;
using Pillfall.Game.Music;
using Pillfall.Game.Sound;
using Xunit;

namespace Pillfall.Game.Tests.Screen;

/// <summary>
/// The game's clips are made once per process, in the background; a host started after they are done
/// gets them at once, so its plays are recorded the moment they happen instead of being held.
/// </summary>
internal static class ClipsReady
{
    public static void Wait()
    {
        using var host = new HeadlessHost(new EngineOptions(), PillfallGame.Install);
        var feed = SoundClipFeed.For(host.Engine);
        var ready = SpinWait.SpinUntil(() =>
        {
            host.Frame();
            return !GameClips.Names.Any(feed.IsComing);
        }, TimeSpan.FromSeconds(60));
        Assert.True(ready, "the game's clips were not made within a minute");
    }
}
