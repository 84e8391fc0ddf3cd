using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Effects;

namespace Pillfall.Game.Tests.Effects;

public class BGResizeTests
{
    /// <summary>A background sprite of 100 × 200 pixels at 10 pixels per unit: 10 × 20 world units.</summary>
    private static (HeadlessHost Host, SceneObject Background) Scene(int width, int height, float ortho, bool fillWidth, bool fillHeight)
    {
        var host = new HeadlessHost(new EngineOptions { Width = width, Height = height });
        new SceneObject("Main Camera").AddComponent<Camera>().OrthographicSize = ortho;
        var bg = new SceneObject("Background");
        bg.AddComponent<SpriteRenderer>().Sprite = new Sprite(new Image(100, 200), 10);
        var fit = bg.AddComponent<BGResize>();
        fit.fillWidth = fillWidth;
        fit.fillHeight = fillHeight;
        return (host, bg);
    }

    [Theory]
    [InlineData(1080, 1920, 5, true, false, 0.5625, 0.5625)]
    [InlineData(1080, 1920, 5, true, true, 0.5625, 0.5625)]
    [InlineData(1080, 1920, 5, false, true, 0.5, 0.5)]
    [InlineData(1080, 1920, 5, false, false, 0.5625, 0.5)]
    [InlineData(1920, 1080, 5, true, false, 1.7777778, 1.7777778)]
    [InlineData(1920, 1080, 5, false, false, 1.7777778, 0.5)]
    [InlineData(540, 960, 8, false, true, 0.8, 0.8)]
    public void The_background_is_scaled_to_the_visible_world_when_it_starts(int width, int height, float ortho, bool fillWidth, bool fillHeight, float x, float y)
    {
        var (host, bg) = Scene(width, height, ortho, fillWidth, fillHeight);
        using (host)
        {
            Assert.Equal(Vector3.One, bg.Transform.LocalScale);

            host.Frame();

            var s = bg.Transform.LocalScale;
            Assert.Equal(x, s.X, 5);
            Assert.Equal(y, s.Y, 5);
            Assert.Equal(1, s.Z);
        }
    }

    [Fact]
    public void A_later_change_of_window_size_leaves_the_scale_alone()
    {
        var (host, bg) = Scene(1080, 1920, 5, true, false);
        using (host)
        {
            host.Frame();
            host.Engine.Screen.Set(1920, 1080);
            host.Frames(3);

            Assert.Equal(0.5625f, bg.Transform.LocalScale.X, 5);
        }
    }
}
