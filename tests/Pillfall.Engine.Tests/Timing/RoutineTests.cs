using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tests.Support;
using Pillfall.Engine.Timing;

namespace Pillfall.Engine.Tests.Timing;

public class RoutineTests
{
    private static IEnumerator<Wait> Throws(int framesFirst)
    {
        for (var i = 0; i < framesFirst; i++) yield return Wait.NextFrame;
        throw new InvalidOperationException("routine broke");
    }

    private static IEnumerator<Wait> Nests(IEnumerator<Wait> inner)
    {
        yield return Wait.For(inner);
    }

    public static TheoryData<string, int> Failures => new()
    {
        { "in its first step", 0 },
        { "in a later step", 2 },
        { "inside a nested body", -1 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_routine_that_throws_ends_as_failed_and_is_logged_while_the_game_goes_on(string where, int framesFirst)
    {
        using var host = new HeadlessHost();
        host.Engine.RethrowErrors = false;
        var owner = new SceneObject("owner").AddComponent<Probe>();
        var other = new SceneObject("other").AddComponent<Probe>();

        var routine = owner.StartRoutine(framesFirst < 0 ? Nests(Throws(1)) : Throws(framesFirst));
        host.Frames(5);

        Assert.Equal(RoutineStatus.Failed, routine.Status);
        Assert.Equal("routine broke", routine.Error?.Message);
        var line = Assert.Single(host.Engine.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("a routine of Probe on 'owner' failed", line.Message, StringComparison.Ordinal);
        Assert.Contains("routine broke", line.Message, StringComparison.Ordinal);
        Assert.Equal((5, 0), (other.Updates, host.Engine.Routines.Count));
        Assert.True(owner.IsActiveAndEnabled, where);
    }

    [Fact]
    public void A_failure_in_the_first_step_is_thrown_at_a_test_and_leaves_nothing_running()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Probe>();
        IEnumerator<Wait> Body()
        {
            yield return Wait.For(Throws(0));
        }

        var ex = Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(Body()));

        Assert.Equal("routine broke", ex.Message);
        host.Frame();
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Fact]
    public void A_routine_waits_for_another_to_end_and_goes_on_in_the_frame_it_ends()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Probe>();
        var helper = new SceneObject("helper").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator<Wait> Inner()
        {
            yield return Wait.Frames(3);
            log.Add($"inner done {host.Engine.Clock.FrameCount}");
        }
        var inner = helper.StartRoutine(Inner());
        IEnumerator<Wait> Outer()
        {
            log.Add($"outer waits {host.Engine.Clock.FrameCount}");
            yield return Wait.For(inner);
            log.Add($"outer goes on {host.Engine.Clock.FrameCount} after {inner.Status}");
        }

        var outer = owner.StartRoutine(Outer());
        host.Frames(5);

        Assert.Equal(["outer waits 0", "inner done 3", "outer goes on 3 after Done"], log);
        Assert.Equal(RoutineStatus.Done, outer.Status);
    }

    [Fact]
    public void A_routine_waiting_for_one_that_is_stopped_or_fails_goes_on_and_can_see_how_it_ended()
    {
        using var host = new HeadlessHost();
        host.Engine.RethrowErrors = false;
        var owner = new SceneObject("owner").AddComponent<Probe>();
        var stopped = new SceneObject("a").AddComponent<Probe>().StartRoutine(Throws(100));
        var failing = new SceneObject("b").AddComponent<Probe>().StartRoutine(Throws(2));
        var seen = new List<RoutineStatus>();
        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(failing);
            seen.Add(failing.Status);
            yield return Wait.For(stopped);
            seen.Add(stopped.Status);
        }

        owner.StartRoutine(Outer());
        host.Frames(4);
        stopped.Stop();
        host.Frames(2);

        Assert.Equal([RoutineStatus.Failed, RoutineStatus.Cancelled], seen);
    }

    [Fact]
    public void A_nested_body_runs_inside_its_routine_and_costs_no_frame_when_it_never_waits()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator<Wait> Ready()
        {
            log.Add("ready checked");
            yield break;
        }
        IEnumerator<Wait> TwoFrames()
        {
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
            log.Add($"two frames {host.Engine.Clock.FrameCount}");
        }
        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(Ready());
            log.Add($"after ready {host.Engine.Clock.FrameCount}");
            yield return Wait.For(TwoFrames());
            log.Add($"after two {host.Engine.Clock.FrameCount}");
        }

        var routine = owner.StartRoutine(Outer());
        host.Frames(4);

        Assert.Equal(["ready checked", "after ready 0", "two frames 2", "after two 2"], log);
        Assert.Equal(RoutineStatus.Done, routine.Status);
    }

    [Fact]
    public void Stopping_a_routine_closes_its_nested_bodies_innermost_first()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Probe>();
        var log = new List<string>();
        IEnumerator<Wait> Inner()
        {
            try
            {
                while (true) yield return Wait.NextFrame;
            }
            finally
            {
                log.Add("inner closed");
            }
        }
        IEnumerator<Wait> Outer()
        {
            try
            {
                yield return Wait.For(Inner());
                log.Add("outer went on");
            }
            finally
            {
                log.Add("outer closed");
            }
        }

        var routine = owner.StartRoutine(Outer());
        host.Frames(3);
        owner.Enabled = false;
        host.Frames(2);

        Assert.Equal(["inner closed", "outer closed"], log);
        Assert.Equal(RoutineStatus.Cancelled, routine.Status);
    }

    [Fact]
    public void A_routine_that_waits_for_itself_fails_instead_of_hanging()
    {
        using var host = new HeadlessHost();
        host.Engine.RethrowErrors = false;
        var owner = new SceneObject("owner").AddComponent<Probe>();
        Routine? self = null;
        IEnumerator<Wait> Body()
        {
            yield return Wait.NextFrame;
            yield return Wait.For(self!);
        }

        self = owner.StartRoutine(Body());
        host.Frames(3);

        Assert.Equal(RoutineStatus.Failed, self.Status);
        Assert.IsType<InvalidOperationException>(self.Error);
    }
}
