using Pillfall.Desktop.Platform;
using Pillfall.Engine.Input;
using Raylib_cs;

namespace Pillfall.Desktop.Input;

/// <summary>
/// The window's keyboard, mouse and gamepads; the left button is the pointer. Besides what is held now it reports what
/// was pressed since the last frame, so a press let go before the frame began still counts.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Map = BuildMap();
    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = Map.ToDictionary(m => m.Raylib, m => m.Key);

    public void Poll(InputSnapshot into)
    {
        foreach (var (key, rk) in Map)
            if (Raylib.IsKeyDown(rk)) into.HeldKeys.Add(key);
        for (var rk = (KeyboardKey)Raylib.GetKeyPressed(); rk != KeyboardKey.Null; rk = (KeyboardKey)Raylib.GetKeyPressed())
            if (ByRaylib.TryGetValue(rk, out var key)) into.PressedKeys.Add(key);
        into.PointerPosition = Raylib.GetMousePosition();
        into.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        into.PointerPressed = WindowCallbacks.TakePresses() > 0 || Raylib.IsMouseButtonPressed(MouseButton.Left);
        into.PointerPresent = Raylib.IsCursorOnScreen();
        into.Wheel = Raylib.GetMouseWheelMove();
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch is > 0 and < 0x10000) into.TypedChars.Add((char)ch);
        PollPads(into);
    }

    // Every frame asks which pads are there, so one plugged in mid-game counts from its first frame.
    private static void PollPads(InputSnapshot into)
    {
        for (var pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            foreach (var (button, rb) in PadMap)
                if (Raylib.IsGamepadButtonDown(pad, rb)) into.HeldPadButtons.Add(button);
            Strongest(into, PadAxis.LeftX, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
            Strongest(into, PadAxis.LeftY, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        }
    }

    private static void Strongest(InputSnapshot into, PadAxis axis, float value)
    {
        if (float.IsFinite(value) && Math.Abs(value) > Math.Abs(into.PadAxes[(int)axis])) into.PadAxes[(int)axis] = value;
    }

    private const int MaxPads = 4;

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadMap =
    [
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
    ];

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.Add((Key.Enter, KeyboardKey.KpEnter));
        return list.ToArray();
    }
}
