using System.Numerics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Effects;

namespace Pillfall.Game.Tests.Effects;

public class AutoScaleTests
{
    [Theory]
    [InlineData(60, 0.95f)]
    [InlineData(120, 0.9f)]
    [InlineData(180, 0.95f)]
    [InlineData(240, 1f)]
    [InlineData(300, 0.95f)]
    [InlineData(480, 1f)]
    [InlineData(600, 0.9f)]
    public void With_its_defaults_it_pulses_to_nine_tenths_in_two_seconds_and_back(int frames, float expected)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Title");
        obj.AddComponent<AutoScale>();

        host.Frames(frames);

        var s = obj.Transform.LocalScale;
        Assert.Equal(expected, s.X, 4);
        Assert.Equal(expected, s.Y, 4);
        Assert.Equal(1, s.Z);
    }

    [Theory]
    [InlineData(30, 1.25f)]
    [InlineData(60, 0.5f)]
    [InlineData(90, 1.25f)]
    [InlineData(120, 2f)]
    public void It_starts_from_the_scale_the_object_has_and_uses_its_own_target_and_time(int frames, float expected)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Badge");
        obj.Transform.LocalScale = new Vector3(2, 2, 1);
        var pulse = obj.AddComponent<AutoScale>();
        pulse.scaleTo = 0.5f;
        pulse.deltaTime = 1;

        host.Frames(frames);

        Assert.Equal(expected, obj.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Hidden_it_stops_and_shown_again_it_pulses_from_the_size_it_rested_at()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Title");
        obj.AddComponent<AutoScale>();
        host.Frames(60);

        obj.SetActive(false);
        host.Frame();
        Assert.Equal(0, host.Engine.Tweens.Count);
        obj.SetActive(true);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 4);
        host.Frames(120);

        Assert.Equal(0.9f, obj.Transform.LocalScale.X, 4);
        Assert.Equal(1, host.Engine.Tweens.Count);
    }
}
