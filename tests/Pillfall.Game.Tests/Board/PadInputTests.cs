using Pillfall.Engine.Input;
using Pillfall.Game.Options;
using Xunit;

namespace Pillfall.Game.Tests.Board;

/// <summary>The pad moves the pill through the same reading the keys go through: a held d-pad or stick repeats frame for frame as a held key.</summary>
public sealed class PadInputTests
{
    public enum Device { Key, Dpad, Stick }

    // The pill's column frame by frame while the move is held 60 frames, then let go for 10.
    private static List<(int, int)> Hold(Device device, bool left)
    {
        using var b = BoardHost.Start();
        var pill = b.Active();
        var input = b.Host.Input;
        var cells = new List<(int, int)>();
        void Press(bool down)
        {
            switch (device)
            {
                case Device.Key when down: input.KeyDown(left ? Key.Left : Key.Right); break;
                case Device.Key: input.KeyUp(left ? Key.Left : Key.Right); break;
                case Device.Dpad when down: input.PadDown(left ? PadButton.DpadLeft : PadButton.DpadRight); break;
                case Device.Dpad: input.PadUp(left ? PadButton.DpadLeft : PadButton.DpadRight); break;
                default: input.PadAxis(PadAxis.LeftX, down ? (left ? -0.9f : 0.9f) : 0); break;
            }
        }
        Press(true);
        for (var i = 0; i < 60; i++)
        {
            b.Host.Frame();
            cells.Add(BoardHost.MainCell(pill));
        }
        Press(false);
        for (var i = 0; i < 10; i++)
        {
            b.Host.Frame();
            cells.Add(BoardHost.MainCell(pill));
        }
        Assert.Equal(0, pill.movementsDoneDuringHold);
        return cells;
    }

    [Theory]
    [InlineData(Device.Dpad, true)]
    [InlineData(Device.Dpad, false)]
    [InlineData(Device.Stick, true)]
    [InlineData(Device.Stick, false)]
    public void A_held_pad_repeats_exactly_as_the_held_key(Device device, bool left)
    {
        var keys = Hold(Device.Key, left);
        Assert.True(keys.Select(c => c.Item1).Distinct().Count() >= 3, "the key hold should have moved the pill several columns");
        Assert.Equal(keys, Hold(device, left));
    }

    [Fact]
    public void The_pads_face_buttons_turn_and_a_stick_short_of_half_way_moves_nothing()
    {
        using var b = BoardHost.Start();
        var pill = b.Active();
        b.Host.Input.PadAxis(PadAxis.LeftX, ActionInput.StickThreshold - 0.1f);
        b.Host.Frames(5);
        Assert.Equal(((int)b.Board.pillSpawnLocation.X, 15), BoardHost.MainCell(pill));
        b.Host.Input.PadDown(PadButton.A);
        b.Host.Frame();
        b.Host.Input.PadUp(PadButton.A);
        b.Host.Frame();
        Assert.Equal(Pillfall.Game.Board.PillHolder.Position.TOPBOTTOM, pill.position);
        b.Host.Input.PadDown(PadButton.B);
        b.Host.Frame();
        Assert.Equal(Pillfall.Game.Board.PillHolder.Position.LEFTRIGHT, pill.position);
    }

    [Fact]
    public void A_rebound_key_moves_the_pill_and_the_old_one_no_longer_does()
    {
        using var b = BoardHost.Start();
        PlayerSettings.For(b.Engine).Bindings.BindKey(GameAction.Left, Key.A);
        var pill = b.Active();
        var start = BoardHost.MainCell(pill).X;
        b.Host.Input.Tap(Key.Left);
        b.Host.Frames(2);
        Assert.Equal(start, BoardHost.MainCell(pill).X);
        b.Host.Input.Tap(Key.A);
        b.Host.Frames(2);
        Assert.Equal(start - 1, BoardHost.MainCell(pill).X);
        Assert.Equal("A Right Down  move\nZ / X  turn\nEsc / P  pause", b.Engine.Scenes.Find("Keys")!.GetComponent<Pillfall.Engine.UI.Label>()!.Text);
    }
}
