using Pillfall.Engine.UI;
using Pillfall.Game.Scenes;
using Pillfall.Game.Screens;
using Xunit;

namespace Pillfall.Game.Tests.Menus;

public sealed class FadeTests
{
    [Fact]
    public void The_fade_takes_the_pointer_only_while_it_fades()
    {
        using var m = MenuHost.Start();
        var fade = m.Engine.Scenes.FindObjectOfType<FadeManager>()!;
        Assert.True(fade.IsFading);

        m.Click("ButtonEasy");
        Assert.False(m.IsShown("ModePanel"));

        m.Host.Seconds(1.2f);
        Assert.False(fade.IsFading);
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.False(fade.GetComponent<UiGraphic>()!.RaycastTarget);
        m.Click("ButtonEasy");
        Assert.True(m.IsShown("ModePanel"));
    }

    [Theory]
    [InlineData(HomeScene.Name, 1280, 720)]
    [InlineData(HomeScene.Name, 400, 500)]
    [InlineData(LevelScene.Name, 1920, 400)]
    [InlineData(LevelSettingsScene.Name, 300, 1000)]
    public void The_fade_covers_the_whole_window_also_after_a_resize(string scene, int width, int height)
    {
        using var m = MenuHost.Start(scene);
        var fade = m.Engine.Scenes.FindObjectOfType<FadeManager>()!;
        Assert.Equal((0f, 0f, 540f, 960f), Box(fade));

        m.Engine.Screen.Set(width, height);
        m.Host.Frame();

        var (x, y, w, h) = Box(fade);
        Assert.Equal(0, x, 1);
        Assert.Equal(0, y, 1);
        Assert.Equal(width, w, 1);
        Assert.Equal(height, h, 1);
        Assert.Same(fade.GameObject, m.Engine.Ui.HitTest(new System.Numerics.Vector2(width - 1, height - 1)));
    }

    private static (float, float, float, float) Box(FadeManager fade)
    {
        var r = fade.boxCollider!.ScreenRect;
        return (r.X, r.Y, r.Width, r.Height);
    }
}
