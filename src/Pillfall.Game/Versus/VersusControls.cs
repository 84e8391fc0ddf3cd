using Pillfall.Engine.Input;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Versus;

/// <summary>
/// A human player's controls in versus, read into the same <see cref="RoundInput"/> the single-player keys make:
/// player 1 on A / D / S with F and G to turn, player 2 on the arrows with K and L; and the pad, once it has
/// joined that player (its Start pressed first for them), with its d-pad or stick and A / B.
/// </summary>
public sealed class VersusControls
{
    public static readonly VersusControls First = new(Key.A, Key.D, Key.S, Key.F, Key.G);
    public static readonly VersusControls Second = new(Key.Left, Key.Right, Key.Down, Key.K, Key.L);

    public VersusControls(Key left, Key right, Key down, Key clockwise, Key counterClockwise)
    {
        Left = left;
        Right = right;
        Down = down;
        Clockwise = clockwise;
        CounterClockwise = counterClockwise;
    }

    public Key Left { get; }
    public Key Right { get; }
    public Key Down { get; }
    public Key Clockwise { get; }
    public Key CounterClockwise { get; }

    public static VersusControls For(int player) => player == 0 ? First : Second;

    public RoundInput Read(InputState input, bool withPad)
    {
        ArgumentNullException.ThrowIfNull(input);
        bool Now(Key k, PadButton pad, float x, float y) => input.GetKey(k) || (withPad && (input.GetPadButton(pad) || Stick(pad, x, y)));
        bool Before(Key k, PadButton pad, float x, float y)
        {
            var key = input.GetKey(k) ? !input.GetKeyDown(k) : input.GetKeyUp(k);
            if (key || !withPad) return key;
            var button = input.GetPadButton(pad) ? !input.GetPadButtonDown(pad) : input.GetPadButtonUp(pad);
            return button || Stick(pad, input.GetPadAxisBefore(PadAxis.LeftX), input.GetPadAxisBefore(PadAxis.LeftY));
        }
        float sx = input.GetPadAxis(PadAxis.LeftX), sy = input.GetPadAxis(PadAxis.LeftY);
        var left = Now(Left, PadButton.DpadLeft, sx, sy);
        var right = Now(Right, PadButton.DpadRight, sx, sy);
        var released = (!left && Before(Left, PadButton.DpadLeft, sx, sy)) || (!right && Before(Right, PadButton.DpadRight, sx, sy));
        var cw = Now(Clockwise, PadButton.A, sx, sy) && !Before(Clockwise, PadButton.A, sx, sy);
        var ccw = Now(CounterClockwise, PadButton.B, sx, sy) && !Before(CounterClockwise, PadButton.B, sx, sy);
        return new RoundInput(left, right, Now(Down, PadButton.DpadDown, sx, sy), released, cw, ccw);
    }

    private static bool Stick(PadButton pad, float x, float y) => pad switch
    {
        PadButton.DpadLeft => x <= -Options.ActionInput.StickThreshold,
        PadButton.DpadRight => x >= Options.ActionInput.StickThreshold,
        PadButton.DpadDown => y >= Options.ActionInput.StickThreshold,
        _ => false,
    };
}
