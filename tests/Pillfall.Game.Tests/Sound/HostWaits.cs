using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Tests.Sound;

internal static class HostWaits
{
    /// <summary>
    /// Waits (in real time, for work finishing on another thread) until something is posted to the
    /// host's main thread; headless frames run far faster than a worker may take to post.
    /// </summary>
    public static void WaitForPosted(this HeadlessHost host) =>
        Xunit.Assert.True(SpinWait.SpinUntil(() => host.Engine.MainThread.Pending > 0, TimeSpan.FromSeconds(10)), "nothing was posted to the main thread");
}
