using Pillfall.Engine.Input;

namespace Pillfall.Game.Options;

/// <summary>
/// Reads an action from this frame's input: its key, its pad button, and for the three moves the left stick
/// pushed past <see cref="StickThreshold"/> the same way as the d-pad. Keys, pad and stick all land in the same
/// held/pressed/released reading, so whatever repeats a held key repeats a held pad the same way.
/// </summary>
public static class ActionInput
{
    public const float StickThreshold = 0.5f;

    public static bool Held(InputState input, ControlBindings bindings, GameAction action) => Now(input, bindings, action);

    public static bool Pressed(InputState input, ControlBindings bindings, GameAction action) =>
        Now(input, bindings, action) && !Before(input, bindings, action);

    public static bool Released(InputState input, ControlBindings bindings, GameAction action) =>
        !Now(input, bindings, action) && Before(input, bindings, action);

    private static bool Now(InputState input, ControlBindings b, GameAction action)
    {
        if (input.GetKey(b.KeyFor(action))) return true;
        var pad = b.PadFor(action);
        return input.GetPadButton(pad) || Stick(pad, input.GetPadAxis(PadAxis.LeftX), input.GetPadAxis(PadAxis.LeftY));
    }

    private static bool Before(InputState input, ControlBindings b, GameAction action)
    {
        var key = b.KeyFor(action);
        var keyBefore = input.GetKey(key) ? !input.GetKeyDown(key) : input.GetKeyUp(key);
        if (keyBefore) return keyBefore;
        var pad = b.PadFor(action);
        var padBefore = input.GetPadButton(pad) ? !input.GetPadButtonDown(pad) : input.GetPadButtonUp(pad);
        return padBefore || Stick(pad, input.GetPadAxisBefore(PadAxis.LeftX), input.GetPadAxisBefore(PadAxis.LeftY));
    }

    // The stick stands in for the d-pad direction it points to, whichever action that direction is bound to.
    private static bool Stick(PadButton pad, float x, float y) => pad switch
    {
        PadButton.DpadLeft => x <= -StickThreshold,
        PadButton.DpadRight => x >= StickThreshold,
        PadButton.DpadDown => y >= StickThreshold,
        PadButton.DpadUp => y <= -StickThreshold,
        _ => false,
    };

    /// <summary>A menu's direction this frame, from the arrows, the d-pad or the stick (pressed, not held).</summary>
    public static bool MenuPressed(InputState input, Key key, PadButton pad)
    {
        if (input.GetKeyDown(key) || input.GetPadButtonDown(pad)) return true;
        var (x, y) = (input.GetPadAxis(PadAxis.LeftX), input.GetPadAxis(PadAxis.LeftY));
        var (bx, by) = (input.GetPadAxisBefore(PadAxis.LeftX), input.GetPadAxisBefore(PadAxis.LeftY));
        return Stick(pad, x, y) && !Stick(pad, bx, by);
    }
}
