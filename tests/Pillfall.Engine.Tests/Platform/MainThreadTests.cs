using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tests.Support;

namespace Pillfall.Engine.Tests.Platform;

public class MainThreadTests
{
    [Fact]
    public void Posts_from_another_thread_run_in_order_on_the_next_frame_before_the_updates()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        new SceneObject("obj").AddComponent(new HookRecorder(calls, "a"));
        host.Frame();
        calls.Clear();

        var poster = new Thread(() =>
        {
            for (var i = 1; i <= 3; i++)
            {
                var n = i;
                host.Engine.MainThread.Post(() => calls.Add("post " + n));
            }
        });
        poster.Start();
        poster.Join();
        Assert.Empty(calls);

        host.Frame();

        Assert.Equal(["post 1", "post 2", "post 3", "a.Update"], calls);
    }

    [Fact]
    public void An_action_posted_while_draining_waits_for_the_next_frame()
    {
        using var host = new HeadlessHost();
        var ran = new List<long>();
        host.Engine.MainThread.Post(() =>
        {
            ran.Add(host.Engine.Clock.FrameCount);
            host.Engine.MainThread.Post(() => ran.Add(host.Engine.Clock.FrameCount));
        });

        host.Frame();
        Assert.Equal([1L], ran);
        host.Frame();
        Assert.Equal([1L, 2L], ran);
    }

    [Fact]
    public void Posts_from_many_threads_at_once_each_run_exactly_once()
    {
        using var host = new HeadlessHost();
        var counts = new int[8 * 500];
        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 500; i++)
            {
                var slot = t * 500 + i;
                host.Engine.MainThread.Post(() => counts[slot]++);
            }
        });

        host.Frame();

        Assert.All(counts, c => Assert.Equal(1, c));
        Assert.Equal(0, host.Engine.MainThread.Pending);
    }
}
