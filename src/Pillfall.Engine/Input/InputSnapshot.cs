using System.Numerics;

namespace Pillfall.Engine.Input;

/// <summary>
/// What an input source reports for one frame: keys held now, keys pressed since the last poll (even if already
/// let go), the pointer, text typed since the last poll. It reaches the source emptied.
/// </summary>
public sealed class InputSnapshot
{
    public HashSet<Key> HeldKeys { get; } = new();

    /// <summary>Keys that went down since the last poll, including those pressed and released in between.</summary>
    public HashSet<Key> PressedKeys { get; } = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }

    /// <summary>The pointer went down since the last poll, even if it is up again now (a quick click).</summary>
    public bool PointerPressed { get; set; }

    public bool PointerPresent { get; set; } = true;
    public List<char> TypedChars { get; } = new();
    public float Wheel { get; set; }

    /// <summary>Gamepad buttons held now, on any pad plugged in.</summary>
    public HashSet<PadButton> HeldPadButtons { get; } = new();

    /// <summary>The left stick's position on each axis (the strongest of the pads plugged in).</summary>
    public float[] PadAxes { get; } = new float[2];

    /// <summary>Empties what a poll adds to; the pointer's position stays where it was.</summary>
    public void Clear()
    {
        HeldKeys.Clear();
        PressedKeys.Clear();
        TypedChars.Clear();
        PointerHeld = false;
        PointerPressed = false;
        Wheel = 0;
        HeldPadButtons.Clear();
        Array.Clear(PadAxes);
    }
}
