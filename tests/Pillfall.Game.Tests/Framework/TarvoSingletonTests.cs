using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;

namespace Pillfall.Game.Tests.Framework;

public class TarvoSingletonTests
{
    private const string CreatedName = "(singleton) Pillfall.Game.Tests.Framework.ProbeService";

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("WithService", _ => new SceneObject("Service").AddComponent<ProbeService>());
        host.Engine.Scenes.Register("Bare", _ => new SceneObject("Something else"));
        return host;
    }

    private static List<SceneObject> Carriers(HeadlessHost host) =>
        host.Engine.Scenes.AllObjects().Where(o => o.GetComponent<ProbeService>() is not null).ToList();

    [Fact]
    public void In_a_scene_without_one_the_accessor_creates_one_object_named_after_the_full_type_and_returns_it_again()
    {
        using var host = NewHost();
        host.Load("Bare");

        var first = ProbeService.Instance;
        var second = ProbeService.Instance;

        Assert.Same(first, second);
        var carrier = Assert.Single(Carriers(host));
        Assert.Same(carrier, first.GameObject);
        Assert.Equal(CreatedName, carrier.Name);
        Assert.False(carrier.SurvivesSceneLoad);
        Assert.Equal("Bare", carrier.Scene.Name);
    }

    [Fact]
    public void The_accessor_finds_the_service_the_scene_already_holds()
    {
        using var host = NewHost();
        host.Load("WithService");

        var found = ProbeService.Instance;

        Assert.Equal("Service", found.GameObject.Name);
        Assert.Single(Carriers(host));
    }

    [Fact]
    public void An_inactive_carrier_is_not_found_so_an_active_one_is_created()
    {
        using var host = NewHost();
        host.Load("WithService");
        var sleeping = host.Engine.Scenes.Find("Service")!;
        sleeping.SetActive(false);

        var service = ProbeService.Instance;

        Assert.NotSame(sleeping, service.GameObject);
        Assert.Equal(CreatedName, service.GameObject.Name);
    }

    [Theory]
    [InlineData("WithService", "Service")]
    [InlineData("Bare", CreatedName)]
    public void After_a_scene_load_takes_the_service_away_the_next_read_finds_or_creates_one_in_the_new_scene(string next, string expectedName)
    {
        using var host = NewHost();
        host.Load("WithService");
        var old = ProbeService.Instance;

        host.Engine.Scenes.LoadScene(next);
        host.Frame();
        var now = ProbeService.Instance;

        Assert.False(old.Exists);
        Assert.NotSame(old, now);
        Assert.Equal(expectedName, now.GameObject.Name);
        Assert.Equal(next, now.GameObject.Scene.Name);
        Assert.Single(Carriers(host));
    }

    [Fact]
    public void A_destroyed_service_is_absent_at_once_and_the_accessor_rebinds_in_the_same_frame()
    {
        using var host = NewHost();
        host.Load("Bare");
        var old = ProbeService.Instance;
        Assert.Same(old, ProbeService.Existing);

        SceneObject.Destroy(old.GameObject);

        Assert.Null(ProbeService.Existing);
        var fresh = ProbeService.Instance;
        Assert.NotSame(old, fresh);
        Assert.True(fresh.Exists);
    }

    [Fact]
    public void A_service_marked_to_survive_is_kept_across_loads()
    {
        using var host = NewHost();
        host.Load("Bare");
        var kept = ProbeService.Instance;
        kept.GameObject.DontDestroyOnLoad();

        host.Engine.Scenes.LoadScene("WithService");
        host.Frame();

        Assert.Same(kept, ProbeService.Instance);
    }

    [Fact]
    public void Each_type_and_each_host_has_its_own_instance()
    {
        using var a = NewHost();
        a.Load("Bare");
        var probeA = ProbeService.Instance;
        var otherA = OtherService.Instance;
        using var b = NewHost();
        b.Load("Bare");
        var probeB = ProbeService.Instance;

        Assert.NotSame(probeA.GameObject, otherA.GameObject);
        Assert.Equal("(singleton) Pillfall.Game.Tests.Framework.OtherService", otherA.GameObject.Name);
        Assert.NotSame(probeA, probeB);
        Assert.Same(b.Engine, probeB.Engine);
        a.Engine.MakeCurrent();
        Assert.Same(probeA, ProbeService.Instance);
        Assert.Null(b.Engine.Scenes.FindObjectOfType<OtherService>());
    }
}
