namespace Pillfall.Engine.Input;

/// <summary>
/// Gamepad buttons by place, as a standard pad lays them out (script names are these, case-insensitive):
/// the four face buttons are named by the common layout (A bottom, B right, X left, Y top).
/// </summary>
public enum PadButton
{
    None,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    Back, Start,
}
