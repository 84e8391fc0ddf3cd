using Pillfall.Engine.Input;
using Pillfall.Game.Tests.Board;
using Xunit;
using Position = Pillfall.Game.Board.PillHolder.Position;

namespace Pillfall.Game.Tests.Scenes;

/// <summary>The on-screen controls of the game scene, worked with the mouse.</summary>
public sealed class ControlsTests
{
    [Theory]
    // control clicked, move of the pill's main half, its arrangement after, the sound of the click
    [InlineData("ButtonLeft", -1, 0, Position.LEFTRIGHT, "move_brick")]
    [InlineData("ButtonRight", 1, 0, Position.LEFTRIGHT, "move_brick")]
    [InlineData("ButtonDown", 0, -1, Position.LEFTRIGHT, "move_brick")]
    [InlineData("ButtonClockwise", 0, 1, Position.TOPBOTTOM, "rotate")]
    [InlineData("ButtonCounterClockwise", 0, 0, Position.BOTTOMTOP, "rotate")]
    public void A_click_on_a_control_moves_or_turns_the_pill_once_with_its_sound(string control, int dx, int dy, Position after, string sound)
    {
        using var s = GameScreen.Open(level: 1);
        var pill = s.RunUntilActivePill();
        s.Game.Round!.TickRateMillis = 1e9f;
        var (x, y) = BoardHost.MainCell(pill);

        s.Click(control);

        Assert.Equal((x + dx, y + dy), BoardHost.MainCell(pill));
        Assert.Equal(after, pill.position);
        Assert.Equal(1, s.Played(sound));
    }

    [Fact]
    public void Holding_a_move_control_with_the_mouse_repeats_the_move_until_the_button_is_let_go()
    {
        using var s = GameScreen.Open(level: 1);
        var pill = s.RunUntilActivePill();
        s.Game.Round!.TickRateMillis = 1e9f;
        var x = BoardHost.MainCell(pill).X;

        s.Press("ButtonRight");
        s.Host.Seconds(0.45f);
        var held = BoardHost.MainCell(pill).X;
        s.Release("ButtonRight");
        s.Host.Seconds(0.5f);

        // At once, after 275 ms, after 100 ms more.
        Assert.Equal(x + 3, held);
        Assert.Equal(held, BoardHost.MainCell(pill).X);
        Assert.Equal(1, s.Played("move_brick"));
        Assert.Equal(0, pill.movementsDoneDuringHold);
    }

    public enum Via { Control, Key, Pad }

    // What the player pressed, held for a while or only tapped, and every control sound the game played for it.
    private static (string, int)[] SoundsOf(string control, Key key, PadButton pad, Via via, float held)
    {
        using var s = GameScreen.Open(level: 1);
        s.RunUntilActivePill();
        s.Game.Round!.TickRateMillis = 1e9f;
        var input = s.Host.Input;
        switch (via)
        {
            case Via.Control: s.Press(control); break;
            case Via.Key: input.KeyDown(key); break;
            default: input.PadDown(pad); break;
        }
        s.Host.Frame();
        s.Host.Seconds(held);
        switch (via)
        {
            case Via.Control: s.Release(control); break;
            case Via.Key: input.KeyUp(key); break;
            default: input.PadUp(pad); break;
        }
        s.Host.Frames(3);
        return new[] { "move_brick", "rotate" }.Select(n => (n, s.Played(n))).ToArray();
    }

    [Theory]
    [InlineData("ButtonLeft", Key.Left, PadButton.DpadLeft, 0f)]
    [InlineData("ButtonLeft", Key.Left, PadButton.DpadLeft, 0.5f)]
    [InlineData("ButtonRight", Key.Right, PadButton.DpadRight, 0f)]
    [InlineData("ButtonRight", Key.Right, PadButton.DpadRight, 0.5f)]
    [InlineData("ButtonDown", Key.Down, PadButton.DpadDown, 0.2f)]
    [InlineData("ButtonClockwise", Key.Z, PadButton.A, 0f)]
    [InlineData("ButtonCounterClockwise", Key.X, PadButton.B, 0f)]
    public void A_move_or_turn_by_key_or_pad_plays_the_sounds_the_on_screen_control_plays(string control, Key key, PadButton pad, float held)
    {
        var byControl = SoundsOf(control, key, pad, Via.Control, held);
        Assert.Equal(1, byControl.Sum(c => c.Item2));

        Assert.Equal(byControl, SoundsOf(control, key, pad, Via.Key, held));
        Assert.Equal(byControl, SoundsOf(control, key, pad, Via.Pad, held));
    }
}
