using System.Numerics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tests.Support;

namespace Pillfall.Engine.Tests.Scenes;

public class SceneLoadTests
{
    private readonly List<string> _calls = new();

    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("One", _ =>
        {
            var keep = new SceneObject("keep");
            new SceneObject("keep child", keep.Transform);
            keep.AddComponent(new HookRecorder(_calls, "keep"));
            keep.DontDestroyOnLoad();
            new SceneObject("drop").AddComponent(new HookRecorder(_calls, "drop"));
        });
        host.Engine.Scenes.Register("Two", _ => new SceneObject("fresh").AddComponent(new HookRecorder(_calls, "fresh")));
        host.Engine.Scenes.Register("Three", _ => new SceneObject("third"));
        host.Load("One");
        host.Frame();
        return host;
    }

    [Fact]
    public void A_load_asked_for_during_updates_waits_for_the_end_of_the_frame()
    {
        using var host = NewHost();
        var keep = host.Engine.Scenes.Find("keep")!.GetComponent<HookRecorder>()!;
        var sceneSeenByLaterUpdate = "";
        keep.OnUpdate = r =>
        {
            r.OnUpdate = null;
            host.Engine.Scenes.LoadScene("Two");
        };
        host.Engine.Scenes.Find("drop")!.GetComponent<HookRecorder>()!.OnUpdate =
            _ => sceneSeenByLaterUpdate = host.Engine.Scenes.ActiveScene.Name;

        _calls.Clear();
        host.Frame();

        Assert.Equal("One", sceneSeenByLaterUpdate);
        Assert.Equal(["keep.Update", "drop.Update", "drop.OnDisable", "drop.OnDestroy", "fresh.Awake", "fresh.OnEnable"], _calls);
        Assert.Equal("Two", host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_load_keeps_only_the_survivors_and_their_children()
    {
        using var host = NewHost();
        var drop = host.Engine.Scenes.Find("drop")!;

        host.Engine.Scenes.LoadScene("Two");
        host.Frame();

        var names = host.Engine.Scenes.AllObjects().Select(o => o.Name).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(["fresh", "keep", "keep child"], names);
        Assert.False(drop.Exists);
        Assert.True(host.Engine.Scenes.Find("keep")!.SurvivesSceneLoad);

        _calls.Clear();
        host.Frame();
        Assert.Equal(["fresh.Start", "keep.Update", "fresh.Update"], _calls);
    }

    [Fact]
    public void The_last_load_asked_for_in_a_frame_wins_and_the_time_scale_is_left_alone()
    {
        using var host = NewHost();
        host.Engine.Clock.TimeScale = 0;

        host.Engine.Scenes.LoadScene("Two");
        host.Engine.Scenes.LoadScene("Three");
        host.Frame();

        Assert.Equal("Three", host.Engine.Scenes.ActiveScene.Name);
        Assert.Null(host.Engine.Scenes.Find("fresh"));
        Assert.Equal(0f, host.Engine.Clock.TimeScale);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_at_once()
    {
        using var host = NewHost();
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadScene("Nowhere"));
        host.Frame();
        Assert.Equal("One", host.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void An_object_made_while_the_old_scene_unloads_goes_with_it()
    {
        using var host = NewHost();
        SceneObject? straggler = null;
        new SceneObject("screen").AddComponent<LeavingHook>().OnLeaving = () => straggler = new SceneObject("made in OnDestroy");
        var ghostUpdates = 0;

        host.Engine.Scenes.LoadScene("Two");
        host.Frame();
        if (straggler is { Exists: true }) ghostUpdates = straggler.AddComponent<Probe>().Updates;
        host.Frames(2);

        Assert.NotNull(straggler);
        Assert.False(straggler.Exists);
        Assert.Equal(0, ghostUpdates);
        Assert.DoesNotContain(host.Engine.Scenes.AllObjects(), o => o.Name == "made in OnDestroy");
        Assert.Null(host.Engine.Scenes.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Marking_a_child_to_survive_lifts_it_out_of_its_parent_where_it_stands()
    {
        using var host = NewHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 0);

        child.DontDestroyOnLoad();
        host.Engine.Scenes.LoadScene("Two");
        host.Frame();

        Assert.Null(child.Transform.Parent);
        Assert.True(child.Exists);
        Assert.False(parent.Exists);
        Assert.Equal(new Vector3(6, 2, 0), child.Transform.Position);
    }
}
