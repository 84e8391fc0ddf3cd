using System.Numerics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tests.Support;
using Pillfall.Engine.Timing;
using Pillfall.Engine.Tweening;

namespace Pillfall.Engine.Tests.Scenes;

public class DestroyTests
{
    [Fact]
    public void A_destroyed_object_is_absent_at_once_to_finds_and_to_later_updates_of_the_same_frame()
    {
        using var host = new HeadlessHost();
        var killer = new SceneObject("killer").AddComponent(new HookRecorder([], "a"));
        var victim = new SceneObject("victim").AddComponent<Probe>();
        host.Frame();
        var seen = new List<object?>();
        killer.OnUpdate = r =>
        {
            r.OnUpdate = null;
            SceneObject.Destroy(victim.GameObject);
            seen.Add(victim.GameObject.Exists);
            seen.Add(SceneObject.IsAlive(victim.GameObject));
            seen.Add(host.Engine.Scenes.FindObjectOfType<Probe>());
            seen.Add(host.Engine.Scenes.Find("victim"));
            seen.Add(victim.Exists);
        };

        host.Frame();

        Assert.Equal([false, false, null, null, false], seen);
        Assert.Equal(1, victim.Updates);
    }

    [Fact]
    public void Routines_of_a_destroyed_object_end_and_never_step_again()
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("owner").AddComponent<Probe>();
        var steps = 0;
        IEnumerator<Wait> Count()
        {
            while (true)
            {
                steps++;
                yield return Wait.NextFrame;
            }
        }
        var routine = probe.StartRoutine(Count());
        host.Frames(3);
        var before = steps;

        SceneObject.Destroy(probe.GameObject);
        host.Frames(3);

        Assert.Equal(RoutineStatus.Cancelled, routine.Status);
        Assert.Equal(before, steps);
    }

    [Fact]
    public void A_routine_started_on_a_destroyed_object_never_runs()
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("owner").AddComponent<Probe>();
        SceneObject.Destroy(probe.GameObject);
        var ran = false;
        IEnumerator<Wait> Body()
        {
            ran = true;
            yield break;
        }

        var routine = probe.StartRoutine(Body());
        host.Frame();

        Assert.False(ran);
        Assert.NotEqual(RoutineStatus.Running, routine.Status);
    }

    public static TheoryData<string> TimerKinds => new() { "After", "Timers.Delay" };

    [Theory]
    [MemberData(nameof(TimerKinds))]
    public void Timers_owned_by_a_destroyed_object_never_fire(string kind)
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("owner").AddComponent<Probe>();
        var fired = false;
        var timer = kind == "After" ? probe.After(0.1f, () => fired = true) : Timers.Delay(0.1f, () => fired = true, probe);

        SceneObject.Destroy(probe.GameObject);
        host.Seconds(1);

        Assert.False(fired);
        Assert.False(timer.IsPending);
    }

    [Fact]
    public void A_timer_whose_owner_is_destroyed_by_an_earlier_timer_of_the_same_frame_does_not_fire()
    {
        using var host = new HeadlessHost();
        var victim = new SceneObject("victim").AddComponent<Probe>();
        var fired = false;
        host.Engine.Timers.After(0.1f, () => SceneObject.Destroy(victim.GameObject));
        victim.After(0.1f, () => fired = true);

        host.Seconds(0.5f);

        Assert.False(fired);
    }

    [Fact]
    public void Timers_of_a_component_removed_from_a_living_object_never_fire()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("owner");
        var probe = obj.AddComponent<Probe>();
        var fired = false;
        probe.After(0.1f, () => fired = true);

        SceneObject.Destroy(probe);
        host.Seconds(0.5f);

        Assert.True(obj.Exists);
        Assert.False(fired);
    }

    [Fact]
    public void Tweens_on_a_destroyed_object_stop_where_they_stood()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("mover");
        var tween = obj.Transform.TweenPosition(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear);
        var completed = false;
        tween.OnComplete(() => completed = true);
        host.Frames(15);
        var stood = obj.Transform.Position;

        SceneObject.Destroy(obj);
        host.Seconds(2);

        Assert.Equal(RoutineStatus.Cancelled, tween.Status);
        Assert.Equal(stood, obj.Transform.Position);
        Assert.False(completed);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    [Fact]
    public void A_timer_without_an_owner_still_fires_after_an_unrelated_object_goes()
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("other").AddComponent<Probe>();
        var fired = 0;
        host.Engine.Timers.After(0.1f, () => fired++);

        SceneObject.Destroy(probe.GameObject);
        host.Seconds(0.5f);

        Assert.Equal(1, fired);
    }
}
