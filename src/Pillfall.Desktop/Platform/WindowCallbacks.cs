using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pillfall.Desktop.Platform;

/// <summary>
/// Two things Raylib does not pass on from the window library it is built on, which reports them to callbacks kept
/// in the window's record (not exported):
/// - presses of the left mouse button as they arrive. Raylib keeps only the button's state at the end of each event
///   poll, so a press and release inside one frame (a touchpad tap, a synthetic click) leaves no trace; its key
///   presses are queued, its clicks are not. A counter is chained in front of Raylib's handler.
/// - the window's contents lost on screen (uncovered, when nothing keeps them), which Raylib leaves unheard. A frame
///   that shows only what changed must then show everything.
/// The callback block is found by the shape Raylib leaves the record in (its own callbacks set, the ones it never
/// sets empty). When the shape is not found, nothing is changed: quick clicks are left to the per-frame state, and
/// frames are shown whole.
/// </summary>
public static unsafe class WindowCallbacks
{
    // The window record's callback block, in order: which slots Raylib fills (true), which it leaves empty (false),
    // which depend on its build flags (null).
    private static readonly bool?[] Shape =
    [
        true, true, false, false, true, true, true, false, null, // pos, size, close, refresh, focus, iconify, maximize, framebuffer size, content scale
        true, true, true, true, true, true, false, true,         // mouse button, cursor pos, cursor enter, scroll, key, char, char with mods, drop
    ];

    private const int RefreshSlot = 3, MouseButtonSlot = 9;
    // The block lies some 700 bytes into the record, which is not much longer; reading stops well short of its end.
    private const int SearchBytes = 1024;
    // Raylib's own handlers all lie in its library; a stray match would not have them this close together.
    private const long CodeSpan = 64L << 20;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibHandler;
    private static int _presses;
    private static bool _exposed;

    public static bool Installed { get; private set; }

    /// <summary>Hooks the open window's button and refresh callbacks; false when its record does not have the expected shape.</summary>
    public static bool Install()
    {
        Installed = false;
        _presses = 0;
        _exposed = false;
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
            delegate* unmanaged[Cdecl]<IntPtr, void> refresh = &OnRefresh;
            slots[i + RefreshSlot] = (nint)refresh;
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

    /// <summary>Whether the window's contents were lost on screen since the last call.</summary>
    public static bool TakeExposed()
    {
        var exposed = _exposed;
        _exposed = false;
        return exposed;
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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(IntPtr window) => _exposed = true;
}
