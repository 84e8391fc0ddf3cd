using Pillfall.Engine.Input;
using Pillfall.Engine.UI;
using Pillfall.Game.Scenes;
using Pillfall.Game.Screens;
using Xunit;

namespace Pillfall.Game.Tests.Menus;

public sealed class SplashSkipTests
{
    // One frame into the splash's picture, the player presses: a key, the pointer (on EASY, under the picture) or a pad button.
    private static void Press(MenuHost m, string press)
    {
        switch (press)
        {
            case "click":
                var c = m.Find("ButtonEasy").GetComponent<UiRect>()!.ScreenRect.Center;
                m.Host.Input.Click(c.X, c.Y);
                break;
            case "pad":
                m.Host.Input.PadDown(PadButton.A);
                break;
            default:
                m.Host.Input.Tap(Enum.Parse<Key>(press));
                break;
        }
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("D1")]
    [InlineData("Escape")]
    [InlineData("click")]
    [InlineData("pad")]
    public void A_press_during_the_splash_shows_the_home_screen_at_once_and_does_nothing_else(string press)
    {
        using var m = MenuHost.Start();
        var fade = m.Engine.Scenes.FindObjectOfType<FadeManager>()!;
        Assert.True(fade.IsFading);

        Press(m, press);
        m.Host.Frame();

        Assert.False(fade.IsFading);
        Assert.False(fade.GameObject.ActiveSelf);
        Assert.True(m.Get<UiImage>("Background").IsActiveAndEnabled);
        // The press went to the splash alone: EASY was not pressed, no mode panel opened, no quit question.
        m.Host.Input.PadUp(PadButton.A);
        m.Host.Frames(3);
        Assert.Equal(HomeScene.Name, m.Scene);
        Assert.False(m.IsShown("ModePanel"));
        Assert.False(m.Engine.Overlays.IsOpen);

        // The next press is the home screen's.
        m.Tap(Key.Enter);
        Assert.True(m.IsShown("ModePanel"));
    }

    [Fact]
    public void A_pad_button_held_through_the_skip_reads_as_untouched_until_it_is_let_go()
    {
        using var m = MenuHost.Start();
        m.Host.Input.PadDown(PadButton.A);
        m.Host.Frames(5);
        Assert.False(m.Engine.Input.GetPadButton(PadButton.A));

        m.Host.Input.PadUp(PadButton.A);
        m.Host.Frame();
        m.Host.Input.PadDown(PadButton.A);
        m.Host.Frame();
        Assert.True(m.Engine.Input.GetPadButtonDown(PadButton.A));
    }

    [Fact]
    public void With_no_press_the_splash_holds_and_fades_as_long_as_ever()
    {
        using var m = MenuHost.Start();
        var fade = m.Engine.Scenes.FindObjectOfType<FadeManager>()!;
        var frames = 1;
        while (fade.IsFading && frames < 1000)
        {
            m.Host.Frame();
            frames++;
        }
        // The picture's 0.5 s hold and 0.6 s fade at the host's 60 frames a second, counting the frame it first showed.
        Assert.Equal(65, frames);
    }
}
