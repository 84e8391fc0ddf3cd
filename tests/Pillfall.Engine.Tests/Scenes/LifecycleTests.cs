using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tests.Support;
using Pillfall.Engine.Timing;

namespace Pillfall.Engine.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void Awake_and_enable_run_at_add_start_waits_for_the_next_update_phase_and_updates_follow_creation_order()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var first = new SceneObject("first");
        var second = new SceneObject("second");
        // Added in the opposite order to their objects: creation order of the components is what counts.
        second.AddComponent(new HookRecorder(calls, "b"));
        first.AddComponent(new HookRecorder(calls, "a"));

        Assert.Equal(["b.Awake", "b.OnEnable", "a.Awake", "a.OnEnable"], calls);

        calls.Clear();
        host.Frame();
        Assert.Equal(["b.Start", "a.Start", "b.Update", "a.Update"], calls);

        calls.Clear();
        host.Frame();
        Assert.Equal(["b.Update", "a.Update"], calls);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var obj = new SceneObject("spawner");
        var spawner = obj.AddComponent(new HookRecorder(calls, "a"));
        host.Frame();
        spawner.OnUpdate = r =>
        {
            r.OnUpdate = null;
            new SceneObject("late").AddComponent(new HookRecorder(calls, "late"));
        };

        calls.Clear();
        host.Frame();
        Assert.Equal(["a.Update", "late.Awake", "late.OnEnable"], calls);

        calls.Clear();
        host.Frame();
        Assert.Equal(["late.Start", "a.Update", "late.Update"], calls);
    }

    public static TheoryData<string> SwitchOffWays => new() { "object", "component", "parent" };

    [Theory]
    [MemberData(nameof(SwitchOffWays))]
    public void Switching_off_disables_without_updates_and_switching_on_enables_again_without_a_second_awake_or_start(string way)
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var parent = new SceneObject("parent");
        var obj = new SceneObject("obj", parent.Transform);
        var rec = obj.AddComponent(new HookRecorder(calls, "a"));
        host.Frame();
        void Set(bool on)
        {
            switch (way)
            {
                case "object": obj.SetActive(on); break;
                case "component": rec.Enabled = on; break;
                default: parent.SetActive(on); break;
            }
        }

        calls.Clear();
        Set(false);
        host.Frames(3);
        Set(true);
        host.Frame();

        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update"], calls);
    }

    [Fact]
    public void A_destroyed_object_leaves_through_disable_and_destroy_at_the_end_of_the_frame_after_timers()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var killer = new SceneObject("killer").AddComponent(new HookRecorder(calls, "a"));
        var victim = new SceneObject("victim").AddComponent(new HookRecorder(calls, "b"));
        host.Frame();
        host.Engine.Timers.After(0, () => calls.Add("timer"));
        killer.OnUpdate = r =>
        {
            r.OnUpdate = null;
            SceneObject.Destroy(victim.GameObject);
            calls.Add("destroy asked");
        };

        calls.Clear();
        host.Frame();
        Assert.Equal(["a.Update", "destroy asked", "timer", "b.OnDisable", "b.OnDestroy"], calls);

        calls.Clear();
        host.Frame();
        Assert.Equal(["a.Update"], calls);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_awakes_when_the_object_becomes_active()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var obj = new SceneObject("sleeper");
        obj.SetActive(false);
        obj.AddComponent(new HookRecorder(calls, "a"));
        host.Frames(2);
        Assert.Empty(calls);

        obj.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], calls);

        calls.Clear();
        host.Frame();
        Assert.Equal(["a.Start", "a.Update"], calls);
    }

    [Fact]
    public void A_component_under_an_inactive_parent_awakes_when_the_parent_is_activated()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent(new HookRecorder(calls, "c"));
        host.Frame();
        Assert.Empty(calls);

        parent.SetActive(true);
        host.Frame();
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.Update"], calls);
    }

    [Fact]
    public void A_component_that_hides_its_object_in_awake_is_enabled_only_when_the_object_is_shown()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("panel");
        var panel = obj.AddComponent<SelfHidingPanel>();
        host.Frame();
        Assert.Equal(["Awake"], panel.Calls);

        obj.SetActive(true);
        host.Frame();

        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], panel.Calls);
    }

    [Fact]
    public void A_component_that_never_awoke_gets_no_leaving_hooks_when_its_object_is_destroyed()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var obj = new SceneObject("sleeper");
        obj.SetActive(false);
        obj.AddComponent(new HookRecorder(calls, "a"));
        SceneObject.Destroy(obj);
        host.Frame();
        Assert.Empty(calls);
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_with_it()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        parent.AddComponent(new HookRecorder(calls, "p"));
        child.AddComponent(new HookRecorder(calls, "c"));
        host.Frame();

        calls.Clear();
        SceneObject.Destroy(parent);
        Assert.False(child.Exists);
        host.Frame();

        Assert.DoesNotContain("c.Update", calls);
        Assert.Contains("c.OnDestroy", calls);
        Assert.Contains("p.OnDestroy", calls);
        Assert.Empty(host.Engine.Scenes.ActiveScene.AllObjects());
    }

    [Fact]
    public void Disabling_a_component_ends_its_routines()
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("owner").AddComponent<Probe>();
        var routine = probe.StartRoutine(Forever());
        host.Frame();

        probe.Enabled = false;

        Assert.Equal(RoutineStatus.Cancelled, routine.Status);
    }

    private static IEnumerator<Wait> Forever()
    {
        while (true) yield return Wait.NextFrame;
    }
}
