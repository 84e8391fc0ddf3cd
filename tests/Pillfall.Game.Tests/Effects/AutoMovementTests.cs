using System.Numerics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Effects;

namespace Pillfall.Game.Tests.Effects;

public class AutoMovementTests
{
    [Theory]
    [InlineData(30, 13f)]
    [InlineData(60, 23f)]
    [InlineData(90, 13f)]
    [InlineData(120, 3f)]
    [InlineData(135, 8f)]
    [InlineData(240, 3f)]
    public void It_bobs_up_by_its_distance_in_one_second_and_back_for_ever(int frames, float expectedY)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Arrow");
        obj.Transform.Position = new Vector3(4, 3, 0);
        obj.AddComponent<AutoMovement>();

        host.Frames(frames);

        Assert.Equal(expectedY, obj.Transform.Position.Y, 3);
        Assert.Equal(4, obj.Transform.Position.X);
    }

    [Fact]
    public void It_moves_the_world_position_of_an_object_under_a_moved_parent()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Panel");
        parent.Transform.Position = new Vector3(0, 100, 0);
        var obj = new SceneObject("Hand", parent.Transform);
        obj.Transform.LocalPosition = new Vector3(3, 3, 0);
        obj.AddComponent<AutoMovement>().distant = 2;

        host.Frames(60);

        Assert.Equal(105, obj.Transform.Position.Y, 3);
        Assert.Equal(5, obj.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void It_stops_when_its_object_is_destroyed()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Arrow");
        obj.AddComponent<AutoMovement>();
        host.Frames(30);

        SceneObject.Destroy(obj);
        host.Frame();

        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    [Fact]
    public void Hidden_it_stops_and_shown_again_it_bobs_from_where_it_rested()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Arrow");
        obj.Transform.Position = new Vector3(4, 3, 0);
        obj.AddComponent<AutoMovement>();
        host.Frames(30);

        obj.SetActive(false);
        host.Frame();
        Assert.Equal(0, host.Engine.Tweens.Count);
        obj.SetActive(true);
        Assert.Equal(3f, obj.Transform.Position.Y, 3);
        host.Frames(60);

        Assert.Equal(23f, obj.Transform.Position.Y, 3);
        Assert.Equal(1, host.Engine.Tweens.Count);
    }
}
