using Pillfall.Engine.Input;
using Pillfall.Engine.UI;
using Pillfall.Game.Screens;
using Xunit;

namespace Pillfall.Game.Tests.Menus;

public sealed class KeyboardTests
{
    private static string? FocusedName(MenuHost m) => m.Find("HomeManager").GetComponent<MenuFocus>()!.Focused?.GameObject.Name;

    [Fact]
    public void The_arrows_and_Tab_move_a_visible_focus_through_the_home_screen_and_Enter_presses_it()
    {
        using var m = MenuHost.Start().Settle();
        Assert.Equal("ButtonEasy", FocusedName(m));
        Assert.True(m.IsShown("Ring"));

        m.Tap(Key.Down);
        Assert.Equal("ButtonHard", FocusedName(m));
        m.Tap(Key.Down);
        m.Tap(Key.Down);
        // Under the modes, VERSUS and REPLAYS side by side; under them, the small buttons.
        var under = FocusedName(m);
        Assert.Contains(under, new[] { "ButtonVersus", "ButtonReplays" });
        m.Tap(under == "ButtonVersus" ? Key.Right : Key.Left);
        Assert.Equal(under == "ButtonVersus" ? "ButtonReplays" : "ButtonVersus", FocusedName(m));
        m.Tap(Key.Down);
        Assert.Contains(FocusedName(m), new[] { "ButtonMusic", "ButtonSound", "ButtonGift", "ButtonSettings", "ButtonHelp", "ButtonExit" });
        m.Tap(Key.Up);
        Assert.Contains(FocusedName(m), new[] { "ButtonVersus", "ButtonReplays" });
        m.Tap(Key.Up);
        Assert.Equal("ButtonHardest", FocusedName(m));
        m.Tap(Key.Tab);
        Assert.Equal("ButtonVersus", FocusedName(m));
        m.Host.Input.KeyDown(Key.LeftShift);
        m.Tap(Key.Tab);
        m.Host.Input.KeyUp(Key.LeftShift);
        Assert.Equal("ButtonHardest", FocusedName(m));

        // The ring stands around the focused button.
        var ring = m.Find("Ring").GetComponent<UiRect>()!.ScreenRect;
        var button = m.Find("ButtonHardest").GetComponent<UiRect>()!.ScreenRect;
        Assert.True(ring.X < button.X && ring.Y < button.Y && ring.X + ring.Width > button.X + button.Width && ring.Y + ring.Height > button.Y + button.Height);

        m.Tap(Key.Enter);
        m.Host.Seconds(0.6f);
        Assert.Equal("HARDEST MODE", m.Text("TextMode"));
        // The open panel takes the focus; the home screen's buttons behind it cannot have it.
        Assert.Equal("ButtonPlay", FocusedName(m));
        for (var i = 0; i < 4; i++)
        {
            m.Tap(Key.Tab);
            Assert.Contains(FocusedName(m), new[] { "ButtonPlay", "ButtonHighScore", "ButtonClose" });
        }
    }

    [Fact]
    public void Hovering_a_button_moves_the_focus_to_it_so_only_one_highlight_shows()
    {
        using var m = MenuHost.Start().Settle();
        var exit = m.Find("ButtonExit").GetComponent<UiRect>()!.ScreenRect.Center;

        m.Host.Input.PointerMove(exit.X, exit.Y);
        m.Host.Frames(2);

        Assert.Equal("ButtonExit", FocusedName(m));
        Assert.True(m.Get<Button>("ButtonExit").IsHovered);
    }

    [Fact]
    public void Hover_and_press_shade_a_button()
    {
        using var m = MenuHost.Start().Settle();
        var image = m.Get<UiImage>("ButtonHard");
        var plain = image.Color;
        var at = m.Find("ButtonHard").GetComponent<UiRect>()!.ScreenRect.Center;

        m.Host.Input.PointerMove(at.X, at.Y);
        m.Host.Frame();
        var hovered = image.Color;
        m.Host.Input.PointerDown(at.X, at.Y);
        m.Host.Frame();
        var pressed = image.Color;

        Assert.True(hovered.G > plain.G && pressed.G < plain.G, $"plain {plain}, hovered {hovered}, pressed {pressed}");
    }

    [Fact]
    public void While_settings_are_open_over_home_Escape_closes_them_and_asks_nothing_else()
    {
        using var m = MenuHost.Start().Settle();
        m.Click("ButtonSettings");
        Assert.True(m.Engine.Overlays.IsOpen);
        m.Tap(Key.Escape);
        Assert.False(m.Engine.Overlays.IsOpen);
        Assert.False(m.Engine.Dialog.IsOpen);
        m.Tap(Key.D1);
        m.Host.Seconds(0.6f);
        Assert.Equal("EASY MODE", m.Text("TextMode"));
    }
}
