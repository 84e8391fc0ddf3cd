using Pillfall.Engine.Input;
using Pillfall.Engine.Platform;
using Pillfall.Engine.UI;
using TarvoGame;
using Xunit;

namespace Pillfall.Game.Tests.Hooks;

/// <summary>The end panel's RATE button: the game's own store page, reached with the mouse or the keys.</summary>
public sealed class EndPanelRateTests
{
    private static HookedGame AtTheEndPanel()
    {
        var g = HookedGame.Open();
        g.SetSwitches(0, 0, 0);
        g.RunUntilPlaying();
        g.ClearViruses();
        Assert.True(g.Host.RunUntil(() => g.Game.Screen.panelStatus!.ActiveSelf, 600), "the end panel never showed");
        g.Host.Audio.ClearEvents();
        return g;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Rate_on_the_end_panel_opens_the_games_own_store_page_with_a_click_and_says_so_when_it_cannot(bool byKeys, bool noBrowser)
    {
        using var g = AtTheEndPanel();
        var opener = (RecordingUrlOpener)g.Host.Engine.UrlOpener;
        if (noBrowser) opener.FailWith = "no web browser";
        var rate = g.Host.Engine.Scenes.Find("ButtonRate")!;
        Assert.Equal("RATE", rate.Transform.Find("TextRate")!.GameObject.GetComponent<Label>()!.Text);

        if (byKeys)
        {
            g.Host.Input.Tap(Key.Down);
            g.Host.Frames(2);
            g.Host.Input.Tap(Key.Enter);
        }
        else
        {
            var at = rate.GetComponent<UiRect>()!.ScreenRect.Center;
            g.Host.Input.Click(at.X, at.Y);
        }
        g.Host.Frames(3);

        Assert.Equal(["market://details?id=com.tarvo.pillfall"], opener.Opened);
        Assert.Single(g.Host.Audio.Events, e => e is { Action: "play", Clip: "click" });
        // The panel stays for the round's own button.
        Assert.True(g.Game.Screen.panelStatus!.ActiveSelf);
        Assert.Equal(noBrowser, g.Host.Engine.Dialog.IsOpen);
        if (noBrowser) Assert.Equal(StoreLink.CouldNotOpen, g.Host.Engine.Scenes.Find("Message")!.GetComponent<Label>()!.Text);
    }
}
