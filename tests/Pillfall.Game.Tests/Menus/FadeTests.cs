using Pillfall.Engine.UI;
using Pillfall.Game.Art;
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

    [Fact]
    public void While_the_splash_picture_is_whole_only_it_is_drawn_and_the_home_screen_comes_back_as_it_fades()
    {
        using var m = MenuHost.Start();
        var draws = new DrawRecorder();
        m.Engine.Renderer = draws;
        var art = m.Engine.Resources;

        m.Host.Frame();
        // The picture over the dusk: its backdrop, emblem, title (with its shadow) and hint; nothing of what lies under it.
        Assert.Equal([art.Load(MenuArt.Background)!.Image, art.Load(TitleArt.Emblem)!.Image], draws.Frame.Where(d => d.Kind == "image").Select(d => d.Image));
        Assert.Equal(["Pillfall", "Pillfall", "Clear every virus in the bottle"], draws.Frame.Where(d => d.Kind == "text").Select(d => d.Text));
        Assert.DoesNotContain(draws.Frame, d => d.Kind is "box" or "outline");

        // As it starts to fade, the home screen shows through it; the splash's own parts have gone just before.
        m.Host.Seconds(0.55f);
        Assert.Contains(draws.Frame, d => d.Text == "EASY");
        Assert.DoesNotContain(draws.Frame, d => d.Text == "Clear every virus in the bottle");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(500, 500)]
    public void From_the_splash_to_the_home_screen_one_title_at_most_is_ever_drawn(int width, int height)
    {
        using var m = MenuHost.Start(width: width, height: height);
        var draws = new DrawRecorder();
        m.Engine.Renderer = draws;
        var fade = m.Engine.Scenes.FindObjectOfType<FadeManager>()!;
        var titles = new List<int>();
        for (var i = 0; i < 120; i++)
        {
            m.Host.Frame();
            // A title is drawn as its shadow and its text.
            titles.Add(draws.Frame.Count(d => d.Kind == "text" && d.Text == "Pillfall" && d.Color.A > 0) / 2);
        }

        Assert.False(fade.IsFading);
        Assert.All(titles, n => Assert.True(n <= 1, $"two titles drawn at once, frames {string.Join(",", titles)}"));
        // The splash's title is seen first, the home screen's at the end.
        Assert.Equal(1, titles[0]);
        Assert.Equal(1, titles[^1]);
    }

    [Theory]
    [InlineData(PillfallGame.FirstScene)]
    [InlineData(LevelScene.Name)]
    public void The_fade_never_draws_a_part_that_has_faded_to_nothing(string scene)
    {
        using var m = MenuHost.Start(scene);
        var draws = new DrawRecorder();
        m.Engine.Renderer = draws;
        var fade = m.Engine.Scenes.FindObjectOfType<FadeManager>()!;
        var faded = 0;
        for (var i = 0; i < 80; i++)
        {
            m.Host.Frame();
            Assert.DoesNotContain(draws.Frame, d => d.Color.A == 0);
            if (!fade.IsFading) faded++;
        }
        Assert.True(faded > 0);
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.True(m.Find("Background").GetComponent<UiImage>()!.IsActiveAndEnabled);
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
