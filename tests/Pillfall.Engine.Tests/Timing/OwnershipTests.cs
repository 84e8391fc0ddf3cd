using System.Numerics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tests.Support;
using Pillfall.Engine.Timing;
using Pillfall.Engine.Tweening;

namespace Pillfall.Engine.Tests.Timing;

/// <summary>Routines, timers and tweens belong to the component that started them and end with it.</summary>
public class OwnershipTests
{
    private sealed class Owned
    {
        public required Routine Routine { get; init; }
        public required TimerHandle Timer { get; init; }
        public required Tween Tween { get; init; }
        public required Func<int> Steps { get; init; }
        public required Func<bool> Fired { get; init; }
        public required Transform Mover { get; init; }
    }

    // The owner sits on a child, so hiding the parent is one of the ways it goes.
    private static (SceneObject Parent, Probe Owner, Owned Things) Rig()
    {
        var parent = new SceneObject("panel");
        var owner = new SceneObject("owner", parent.Transform).AddComponent<Probe>();
        var steps = 0;
        IEnumerator<Wait> Count()
        {
            while (true)
            {
                steps++;
                yield return Wait.NextFrame;
            }
        }
        var fired = false;
        var mover = new SceneObject("mover").Transform;
        var things = new Owned
        {
            Routine = owner.StartRoutine(Count()),
            Timer = owner.After(0.5f, () => fired = true),
            Tween = mover.TweenPosition(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear).OwnedBy(owner),
            Steps = () => steps,
            Fired = () => fired,
            Mover = mover,
        };
        return (parent, owner, things);
    }

    public static TheoryData<string> Endings => new() { "disable the component", "hide its object", "hide a parent", "destroy its object", "remove the component", "load another scene" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void They_all_end_when_their_owner_goes_and_never_run_again(string ending)
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("other", _ => { });
        var (parent, owner, things) = Rig();
        host.Frames(10);
        var steps = things.Steps();
        var stood = things.Mover.Position;
        // A scene load waits for the end of the frame, so in that case they have one more frame to run.
        var lastFrame = ending == "load another scene" ? 1 : 0;

        switch (ending)
        {
            case "disable the component": owner.Enabled = false; break;
            case "hide its object": owner.GameObject.SetActive(false); break;
            case "hide a parent": parent.SetActive(false); break;
            case "destroy its object": SceneObject.Destroy(owner.GameObject); break;
            case "remove the component": SceneObject.Destroy(owner); break;
            default: host.Engine.Scenes.LoadScene("other"); break;
        }
        // The mover itself stays, so the tween's end is its owner's doing.
        things.Mover.GameObject.DontDestroyOnLoad();
        host.Seconds(2);

        Assert.Equal((RoutineStatus.Cancelled, RoutineStatus.Cancelled, RoutineStatus.Cancelled), (things.Routine.Status, things.Timer.Status, things.Tween.Status));
        Assert.Equal(steps + lastFrame, things.Steps());
        Assert.False(things.Fired());
        Assert.Equal(stood.X + lastFrame * 10f / 60, things.Mover.Position.X, 4);
        Assert.Equal((0, 0, 0), (host.Engine.Routines.Count, host.Engine.Timers.Count, host.Engine.Tweens.Count));
    }

    [Fact]
    public void Disabling_ends_them_at_once_so_enabling_again_in_the_same_frame_brings_none_back()
    {
        using var host = new HeadlessHost();
        var (_, owner, things) = Rig();
        host.Frames(10);

        owner.Enabled = false;
        owner.Enabled = true;
        host.Seconds(2);

        Assert.Equal((RoutineStatus.Cancelled, RoutineStatus.Cancelled, RoutineStatus.Cancelled), (things.Routine.Status, things.Timer.Status, things.Tween.Status));
        Assert.False(things.Fired());
    }

    [Fact]
    public void Started_on_a_disabled_component_they_never_run()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Probe>();
        owner.Enabled = false;
        var mover = new SceneObject("mover").Transform;
        var fired = false;

        var timer = owner.After(0, () => fired = true);
        var tween = mover.TweenPosition(new Vector3(10, 0, 0), 1).OwnedBy(owner);
        host.Seconds(2);

        Assert.False(fired);
        Assert.Equal((RoutineStatus.Cancelled, RoutineStatus.Cancelled), (timer.Status, tween.Status));
        Assert.Equal(Vector3.Zero, mover.Position);
    }

    [Fact]
    public void A_timer_whose_owner_an_earlier_timer_of_the_same_frame_disables_does_not_fire()
    {
        using var host = new HeadlessHost();
        var victim = new SceneObject("victim").AddComponent<Probe>();
        var fired = false;
        host.Engine.Timers.After(0.1f, () => victim.Enabled = false);
        victim.After(0.1f, () => fired = true);

        host.Seconds(0.5f);

        Assert.False(fired);
    }

    [Fact]
    public void Without_an_owner_a_tween_lives_as_long_as_the_object_it_moves()
    {
        using var host = new HeadlessHost();
        var other = new SceneObject("other").AddComponent<Probe>();
        var mover = new SceneObject("mover").Transform;
        var tween = mover.TweenPosition(new Vector3(10, 0, 0), 1);

        other.Enabled = false;
        host.Seconds(1.5f);

        Assert.Equal(RoutineStatus.Done, tween.Status);
        Assert.Equal(new Vector3(10, 0, 0), mover.Position);
    }
}
