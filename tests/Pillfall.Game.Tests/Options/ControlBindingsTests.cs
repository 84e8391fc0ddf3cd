using Pillfall.Engine.Input;
using Pillfall.Game.Options;
using Xunit;

namespace Pillfall.Game.Tests.Options;

public sealed class ControlBindingsTests
{
    [Fact]
    public void A_key_bound_elsewhere_is_swapped_and_the_message_says_so()
    {
        var b = new ControlBindings();
        var result = b.BindKey(GameAction.Left, Key.Z);

        Assert.True(result.Accepted);
        Assert.Equal(GameAction.TurnClockwise, result.SwappedWith);
        Assert.Equal(Key.Z, b.KeyFor(GameAction.Left));
        Assert.Equal(Key.Left, b.KeyFor(GameAction.TurnClockwise));
        Assert.Equal("Left: Z (it was Turn right's; Turn right now Left)", result.Message);
        Assert.Equal(ControlBindings.Actions.Count, ControlBindings.Actions.Select(b.KeyFor).Distinct().Count());
    }

    [Theory]
    [InlineData(Key.Escape, "Escape is kept for pause and going back; choose another key")]
    [InlineData(Key.Enter, "Enter is kept for choosing in menus; choose another key")]
    [InlineData(Key.F2, "F2 is kept for settings; choose another key")]
    [InlineData(Key.F11, "F11 is kept for full screen; choose another key")]
    public void Keys_the_game_keeps_are_refused_with_a_clear_message(Key key, string message)
    {
        var b = new ControlBindings();
        var result = b.BindKey(GameAction.Down, key);
        Assert.False(result.Accepted);
        Assert.Equal(message, result.Message);
        Assert.True(b.IsDefault);
    }

    [Fact]
    public void Pad_buttons_swap_the_same_way_and_Start_and_Back_stay_the_games()
    {
        var b = new ControlBindings();
        var swap = b.BindPad(GameAction.TurnClockwise, PadButton.B);
        Assert.Equal(GameAction.TurnCounterClockwise, swap.SwappedWith);
        Assert.Equal(PadButton.A, b.PadFor(GameAction.TurnCounterClockwise));
        Assert.False(b.BindPad(GameAction.Left, PadButton.Start).Accepted);
        Assert.False(b.BindPad(GameAction.Pause, PadButton.Y).Accepted);
        b.ResetToDefaults();
        Assert.True(b.IsDefault);
    }

    [Theory]
    [InlineData(null, null, "Arrows  move\nZ / X  turn\nEsc / P  pause")]
    [InlineData(GameAction.Left, Key.A, "A Right Down  move\nZ / X  turn\nEsc / P  pause")]
    [InlineData(GameAction.TurnCounterClockwise, Key.C, "Arrows  move\nZ / C  turn\nEsc / P  pause")]
    [InlineData(GameAction.Pause, Key.Space, "Arrows  move\nZ / X  turn\nEsc / Space  pause")]
    public void The_hint_beside_the_bottle_follows_the_bindings(GameAction? action, Key? key, string hint)
    {
        var b = new ControlBindings();
        if (action is { } a) b.BindKey(a, key!.Value);
        Assert.Equal(hint, b.HintText());
    }

    [Fact]
    public void Help_names_the_pad_buttons_as_players_know_them()
    {
        var text = Pillfall.Game.Overlays.HelpPanel.ControlsText(new ControlBindings());
        Assert.Contains("pad D-pad left / D-pad right or stick", text, StringComparison.Ordinal);
        Assert.Contains("pad D-pad down", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Dpad", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(PadButton.DpadUp, "D-pad up")]
    [InlineData(PadButton.LeftShoulder, "Left bumper")]
    [InlineData(PadButton.A, "A")]
    [InlineData(PadButton.Start, "Start")]
    public void A_pad_button_has_the_name_players_use(PadButton button, string name) => Assert.Equal(name, ControlBindings.PadName(button));
}
