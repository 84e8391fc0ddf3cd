using System.Numerics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Effects;

namespace Pillfall.Game.Tests.Effects;

public class RotateTests
{
    [Theory]
    [InlineData(0f, 120, 30f)]
    [InlineData(1f, 60, -30f)]
    [InlineData(1f, 120, -90f)]
    [InlineData(0.5f, 60, 0f)]
    [InlineData(-2f, 60, 150f)]
    [InlineData(3f, 600, -1770f)]
    public void Each_sixtieth_of_a_second_takes_speed_degrees_off_the_z_angle_without_wrapping(float speed, int frames, float expectedZ)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Emblem");
        obj.Transform.LocalEulerAngles = new Vector3(10, 20, 30);
        var rotate = obj.AddComponent<Rotate>();
        rotate.speed = speed;

        host.Frames(frames);

        var angles = obj.Transform.LocalEulerAngles;
        Assert.Equal(expectedZ, angles.Z, 3);
        Assert.Equal((10f, 20f), (angles.X, angles.Y));
        Assert.Same(obj.Transform, rotate.trans);
        Assert.Equal(angles, rotate.rotation);
    }

    [Fact]
    public void A_positive_speed_turns_clockwise_as_the_camera_sees_it()
    {
        using var host = new HeadlessHost();
        var wheel = new SceneObject("Wheel");
        var spoke = new SceneObject("Spoke", wheel.Transform);
        spoke.Transform.LocalPosition = new Vector3(1, 0, 0);
        wheel.AddComponent<Rotate>().speed = 1;

        host.Frames(90);

        var p = spoke.Transform.Position;
        Assert.Equal(0, p.X, 4);
        Assert.Equal(-1, p.Y, 4);
    }

    [Fact]
    public void It_turns_only_while_its_object_is_active()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Emblem");
        obj.AddComponent<Rotate>().speed = 1;
        host.Frames(30);

        obj.SetActive(false);
        host.Frames(60);
        obj.SetActive(true);
        host.Frames(30);

        Assert.Equal(-60, obj.Transform.LocalEulerAngles.Z, 3);
    }
}
