using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pillfall.Desktop.Platform;

/// <summary>
/// Two things Raylib does not pass on from the window library it is built on (GLFW), which reports them to callbacks:
/// - presses of the left mouse button as they arrive. Raylib keeps only the button's state at the end of each event
///   poll, so a press and release inside one frame (a touchpad tap, a synthetic click) leaves no trace; its key
///   presses are queued, its clicks are not. A counter is set in front of Raylib's handler, which it then calls.
/// - the window's contents lost on screen (uncovered, when nothing keeps them), which Raylib leaves unheard. A frame
///   that shows only what changed must then show everything.
/// The window library's own setters are found by name among the functions of the Raylib library that holds them (it
/// does not export them); each returns the callback it replaces, which is what ours calls on. When a name is not
/// found, nothing is changed and <see cref="Failure"/> names it: quick clicks are left to the per-frame state, and
/// frames are shown whole.
/// </summary>
public static unsafe class WindowCallbacks
{
    private const string MouseButtonSetter = "glfwSetMouseButtonCallback", RefreshSetter = "glfwSetWindowRefreshCallback";

    /// <summary>The window library's functions the hook sets its callbacks with.</summary>
    public static IReadOnlyList<string> Setters { get; } = [MouseButtonSetter, RefreshSetter];

    // A Raylib function the library exports, which places the rest of its file in memory.
    public const string Exported = "InitWindow";

    private static delegate* unmanaged[Cdecl]<nint, nint, nint> _setMouseButton, _setRefresh;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _nextMouseButton;
    private static delegate* unmanaged[Cdecl]<nint, void> _nextRefresh;
    private static int _presses;
    private static bool _exposed;

    public static bool Installed { get; private set; }

    /// <summary>Why the hook is not installed, naming what was not found; null once it is.</summary>
    public static string? Failure { get; private set; }

    /// <summary>
    /// Hooks the open window's button and refresh callbacks; false when the window library's setters are not found.
    /// Installing again on the same window changes nothing: the callbacks Raylib set stay the ones ours call on.
    /// </summary>
    public static bool Install()
    {
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return Fail("no window is open");
        if (!OperatingSystem.IsLinux()) return Fail("the window library's functions are looked up in ELF files only");
        if (_setMouseButton == null)
        {
            try
            {
                var library = NativeLibrary.Load(Raylib.NativeLibName, typeof(Raylib).Assembly, null);
                var symbols = LibrarySymbols.Of(library, Exported);
                _setMouseButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)symbols.Find(MouseButtonSetter);
                _setRefresh = (delegate* unmanaged[Cdecl]<nint, nint, nint>)symbols.Find(RefreshSetter);
            }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException or BadImageFormatException or IOException)
            {
                _setMouseButton = _setRefresh = null;
                return Fail(ex.Message);
            }
        }
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> counter = &OnMouseButton;
        delegate* unmanaged[Cdecl]<nint, void> refresh = &OnRefresh;
        // Set on a window that has ours already (a hook made by another path), the callback replaced is ours:
        // calling on to it would call ourselves.
        var previous = _setMouseButton(window, (nint)counter);
        if (previous != (nint)counter)
        {
            _nextMouseButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            // A window new to the hook: what was counted belonged to the last one.
            _presses = 0;
            _exposed = false;
        }
        var previousRefresh = _setRefresh(window, (nint)refresh);
        if (previousRefresh != (nint)refresh) _nextRefresh = (delegate* unmanaged[Cdecl]<nint, void>)previousRefresh;
        Installed = true;
        Failure = null;
        return true;
    }

    private static bool Fail(string why)
    {
        Installed = false;
        Failure = why;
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

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // Called on the main thread, inside the event poll at the end of a frame.
        if (button == (int)MouseButton.Left && action == 1) _presses++;
        if (_nextMouseButton != null) _nextMouseButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window)
    {
        _exposed = true;
        if (_nextRefresh != null) _nextRefresh(window);
    }
}
