using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pillfall.Desktop.Input;

/// <summary>
/// Counts presses of the left mouse button as they arrive. Raylib keeps only the button's state at the end of
/// each event poll, so a press and release inside one frame (a touchpad tap, a synthetic click) leaves no trace;
/// its key presses are queued, its clicks are not. The window library it is built on reports every press to a
/// callback kept in the window's record, which is not exported: this finds that callback slot by the shape
/// Raylib leaves the record in (its own callbacks set, the ones it never sets empty) and chains a counter in
/// front of Raylib's handler. When the shape is not found, nothing is changed and quick clicks are left to the
/// per-frame state.
/// </summary>
public static unsafe class QuickClickHook
{
    // The window record's callback block, in order: which slots Raylib fills (true), which it leaves empty (false),
    // which depend on its build flags (null).
    private static readonly bool?[] Shape =
    [
        true, true, false, false, true, true, true, false, null, // pos, size, close, refresh, focus, iconify, maximize, framebuffer size, content scale
        true, true, true, true, true, true, false, true,         // mouse button, cursor pos, cursor enter, scroll, key, char, char with mods, drop
    ];

    private const int MouseButtonSlot = 9;
    // The block lies some 700 bytes into the record, which is not much longer; reading stops well short of its end.
    private const int SearchBytes = 1024;
    // Raylib's own handlers all lie in its library; a stray match would not have them this close together.
    private const long CodeSpan = 64L << 20;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibHandler;
    private static int _presses;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the open window's button callback; false when its record does not have the expected shape.</summary>
    public static bool Install()
    {
        Installed = false;
        _presses = 0;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0 || !OperatingSystem.IsLinux()) return false;
        var slots = (nint*)window;
        var count = SearchBytes / sizeof(nint);
        for (var i = 0; i + Shape.Length <= count; i++)
        {
            if (!Matches(slots + i)) continue;
            var slot = slots + i + MouseButtonSlot;
            _raylibHandler = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)*slot;
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> counter = &OnMouseButton;
            *slot = (nint)counter;
            Installed = true;
            return true;
        }
        return false;
    }

    /// <summary>Left-button presses since the last call.</summary>
    public static int TakePresses()
    {
        var n = _presses;
        _presses = 0;
        return n;
    }

    private static bool Matches(nint* block)
    {
        nint low = nint.MaxValue, high = 0;
        for (var j = 0; j < Shape.Length; j++)
        {
            var v = block[j];
            switch (Shape[j])
            {
                case true when v == 0:
                case false when v != 0:
                    return false;
                case true:
                    low = Math.Min(low, v);
                    high = Math.Max(high, v);
                    break;
            }
        }
        return high - low < CodeSpan;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // Called on the main thread, inside the event poll at the end of a frame.
        if (button == (int)MouseButton.Left && action == 1) _presses++;
        _raylibHandler(window, button, action, mods);
    }
}
