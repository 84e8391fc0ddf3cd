using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Pillfall.Engine.Diagnostics;

namespace Pillfall.Desktop.Platform;

/// <summary>
/// Notices the game's X window destroyed under it (another program closing it, as `xdotool windowclose` does),
/// which the window library never reports: it drops the window's DestroyNotify, and the drawing that follows fails
/// with X errors whose default handling ends the process on the spot, with nothing saved; where those errors were
/// swallowed instead, the game played on with no window. A connection of its own to the X server watches the
/// window's structure events and keeps its place on the screen (which can no longer be asked once it is gone); an
/// X error while the window is gone is let go, so the game closes as its close button closes it. Any other X error
/// goes to the handler that was there before. Where there is no X server (other systems, no DISPLAY) nothing is
/// watched. The same events say when the window is taken off the screen and put back.
/// </summary>
public sealed unsafe partial class WindowWatch : IDisposable
{
    private const byte DestroyNotify = 17, UnmapNotify = 18, MapNotify = 19, ConfigureNotify = 22, SentByClient = 0x80;
    private const uint EventMaskAttribute = 0x800, StructureNotifyMask = 0x20000;
    private const uint CardinalType = 6, StringType = 31, ClientMachineAtom = 36;

    // One window a process: the X error handler is the process's, so the watch it asks is too.
    private static WindowWatch? s_watch;
    private static nint s_previousHandler;

    private readonly DebugLog _log;
    private readonly Task _finding;
    private nint _connection;
    private uint _root, _window;
    private volatile bool _ready, _gone;

    private WindowWatch(nint connection, uint root, DebugLog log)
    {
        _connection = connection;
        _root = root;
        _log = log;
        s_watch = this;
        KeepErrorHandler();
        // Finding the window walks the X server's window tree: off the main thread, so no frame waits for it.
        _finding = Task.Run(Find);
    }

    /// <summary>True once the window is known to be gone; <see cref="Check"/> finds out.</summary>
    public bool Gone => _gone;

    /// <summary>
    /// Whether the window was last seen taken off the screen (minimised, as window managers do it, or hidden by
    /// another program), as of the last <see cref="Check"/>: nothing drawn there would be seen.
    /// </summary>
    public bool Unmapped { get; private set; }

    /// <summary>Where the window's top-left corner was last seen on the screen; null until it is found.</summary>
    public (int X, int Y)? LastPosition { get; private set; }

    /// <summary>Starts watching the window of this process on the X server DISPLAY names; null where there is none.</summary>
    public static WindowWatch? Start(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            int screen;
            var connection = xcb_connect(null, &screen);
            if (xcb_connection_has_error(connection) != 0)
            {
                xcb_disconnect(connection);
                return null;
            }
            var roots = xcb_setup_roots_iterator(xcb_get_setup(connection));
            for (var i = 0; i < screen && roots.Rem > 0; i++) xcb_screen_next(&roots);
            return new WindowWatch(connection, *(uint*)roots.Data, log);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Write(LogLevel.Info, "No X connection library; a window closed from outside is not noticed");
            return null;
        }
    }

    /// <summary>Once a frame, on the main thread: reads what the X server said; true once the window is gone.</summary>
    public bool Check()
    {
        if (_gone) return true;
        if (!_ready) return false;
        KeepErrorHandler();
        var moved = false;
        for (byte* e; (e = (byte*)xcb_poll_for_event(_connection)) != null; NativeMemory.Free(e))
        {
            if (*(uint*)(e + 8) != _window) continue;
            switch (e[0] & ~SentByClient)
            {
                case DestroyNotify:
                    _gone = true;
                    break;
                case UnmapNotify:
                    Unmapped = true;
                    break;
                case MapNotify:
                    Unmapped = false;
                    break;
                // Moved or resized, by the game or a window manager: its place is asked as the window library asks
                // it (where its inside starts on the screen), so it is kept as the close button would keep it.
                case ConfigureNotify:
                    moved = true;
                    break;
            }
        }
        // A connection lost means the X server is gone, and the window with it.
        if (xcb_connection_has_error(_connection) != 0) _gone = true;
        if (moved && !_gone) ReadPosition();
        return _gone;
    }

    // The window library's own handling of X errors (its brief handler for some requests) puts back the handler it
    // found, or, in some versions, the default one: taken back each frame.
    private static void KeepErrorHandler()
    {
        delegate* unmanaged[Cdecl]<nint, nint, int> mine = &OnXError;
        var before = XSetErrorHandler((nint)mine);
        if (before != (nint)mine) s_previousHandler = before;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(nint display, nint error)
    {
        // Whatever failed while the window is gone failed because it is: the game is on its way out.
        if (s_watch is { } watch && (watch._gone || watch.ConfirmGone())) return 0;
        return s_previousHandler == 0 ? 0 : ((delegate* unmanaged[Cdecl]<nint, nint, int>)s_previousHandler)(display, error);
    }

    // Asked on the watch's own connection, never on the one whose error is being handled.
    private bool ConfirmGone()
    {
        if (!_ready || _connection == 0) return false;
        nint error = 0;
        var reply = xcb_get_window_attributes_reply(_connection, xcb_get_window_attributes(_connection, _window), &error);
        NativeMemory.Free((void*)reply);
        NativeMemory.Free((void*)error);
        if (reply == 0) _gone = true;
        return _gone;
    }

    private void ReadPosition()
    {
        nint error = 0;
        var reply = (byte*)xcb_translate_coordinates_reply(_connection, xcb_translate_coordinates(_connection, _window, _root, 0, 0), &error);
        NativeMemory.Free((void*)error);
        if (reply == null) return;
        LastPosition = (*(short*)(reply + 12), *(short*)(reply + 14));
        NativeMemory.Free(reply);
    }

    private void Find()
    {
        try
        {
            _window = FindOwnWindow();
            if (_window == 0)
            {
                _log.Write(LogLevel.Info, "The game's window is not among the X server's windows; a window closed from outside is not noticed");
                return;
            }
            var mask = StructureNotifyMask;
            var error = xcb_request_check(_connection, xcb_change_window_attributes_checked(_connection, _window, EventMaskAttribute, &mask));
            if (error != 0)
            {
                NativeMemory.Free((void*)error);
                _gone = true;
            }
            else
            {
                ReadPosition();
            }
            _ready = true;
        }
        catch (Exception ex)
        {
            _log.Write(LogLevel.Warning, $"Cannot watch the window for being closed from outside: {ex.Message}");
        }
    }

    // The window the window library made carries this process's id and host name (the ICCCM and EWMH properties),
    // and lies anywhere in the tree (a window manager puts it in a frame of its own): the tree is walked a level at
    // a time, each level's requests sent together.
    private uint FindOwnWindow()
    {
        var pidAtom = Atom("_NET_WM_PID");
        if (pidAtom == 0) return 0;
        var pid = (uint)Environment.ProcessId;
        var found = 0u;
        var level = new List<uint> { _root };
        while (level.Count > 0 && found == 0)
        {
            var trees = level.Select(w => xcb_query_tree(_connection, w)).ToArray();
            var next = new List<uint>();
            foreach (var cookie in trees)
            {
                nint error = 0;
                var reply = xcb_query_tree_reply(_connection, cookie, &error);
                NativeMemory.Free((void*)error);
                if (reply == 0) continue;
                var children = xcb_query_tree_children(reply);
                for (var i = 0; i < xcb_query_tree_children_length(reply); i++) next.Add(children[i]);
                NativeMemory.Free((void*)reply);
            }
            var pids = next.Select(w => xcb_get_property(_connection, 0, w, pidAtom, CardinalType, 0, 1)).ToArray();
            for (var i = 0; i < next.Count; i++)
            {
                var value = Property(pids[i]);
                if (found == 0 && value is { Length: 4 } && BitConverter.ToUInt32(value) == pid && OnThisMachine(next[i])) found = next[i];
            }
            level = next;
        }
        return found;
    }

    // A process id from another machine (a display reached over the network) names another process.
    private bool OnThisMachine(uint window)
    {
        var value = Property(xcb_get_property(_connection, 0, window, ClientMachineAtom, StringType, 0, 64));
        if (value is null || value.Length == 0) return true;
        static string Short(string name) => name.Split('.')[0];
        return string.Equals(Short(Encoding.UTF8.GetString(value).TrimEnd('\0')), Short(Environment.MachineName), StringComparison.OrdinalIgnoreCase);
    }

    private byte[]? Property(uint cookie)
    {
        nint error = 0;
        var reply = xcb_get_property_reply(_connection, cookie, &error);
        NativeMemory.Free((void*)error);
        if (reply == 0) return null;
        var bytes = new ReadOnlySpan<byte>((void*)xcb_get_property_value(reply), xcb_get_property_value_length(reply)).ToArray();
        NativeMemory.Free((void*)reply);
        return bytes;
    }

    private uint Atom(string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name);
        nint error = 0;
        nint reply;
        fixed (byte* p = bytes) reply = xcb_intern_atom_reply(_connection, xcb_intern_atom(_connection, 1, (ushort)bytes.Length, p), &error);
        NativeMemory.Free((void*)error);
        if (reply == 0) return 0;
        var atom = *(uint*)((byte*)reply + 8);
        NativeMemory.Free((void*)reply);
        return atom;
    }

    /// <summary>After the window is closed: the handler that was there before is put back.</summary>
    public void Dispose()
    {
        if (_connection == 0) return;
        _finding.Wait();
        _ready = false;
        delegate* unmanaged[Cdecl]<nint, nint, int> mine = &OnXError;
        var current = XSetErrorHandler(s_previousHandler);
        if (current != (nint)mine) XSetErrorHandler(current);
        if (s_watch == this) s_watch = null;
        xcb_disconnect(_connection);
        _connection = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ScreenIterator
    {
        public nint Data;
        public int Rem;
        public int Index;
    }

    // xcb's request cookies are a struct of one unsigned int, passed and returned as the int itself.
    private const string Xcb = "libxcb.so.1";

    [LibraryImport(Xcb)] private static partial nint xcb_connect(byte* displayName, int* screen);
    [LibraryImport(Xcb)] private static partial int xcb_connection_has_error(nint c);
    [LibraryImport(Xcb)] private static partial void xcb_disconnect(nint c);
    [LibraryImport(Xcb)] private static partial nint xcb_get_setup(nint c);
    [LibraryImport(Xcb)] private static partial ScreenIterator xcb_setup_roots_iterator(nint setup);
    [LibraryImport(Xcb)] private static partial void xcb_screen_next(ScreenIterator* i);
    [LibraryImport(Xcb)] private static partial nint xcb_poll_for_event(nint c);
    [LibraryImport(Xcb)] private static partial uint xcb_intern_atom(nint c, byte onlyIfExists, ushort nameLength, byte* name);
    [LibraryImport(Xcb)] private static partial nint xcb_intern_atom_reply(nint c, uint cookie, nint* error);
    [LibraryImport(Xcb)] private static partial uint xcb_query_tree(nint c, uint window);
    [LibraryImport(Xcb)] private static partial nint xcb_query_tree_reply(nint c, uint cookie, nint* error);
    [LibraryImport(Xcb)] private static partial uint* xcb_query_tree_children(nint reply);
    [LibraryImport(Xcb)] private static partial int xcb_query_tree_children_length(nint reply);
    [LibraryImport(Xcb)] private static partial uint xcb_get_property(nint c, byte delete, uint window, uint property, uint type, uint offset, uint length);
    [LibraryImport(Xcb)] private static partial nint xcb_get_property_reply(nint c, uint cookie, nint* error);
    [LibraryImport(Xcb)] private static partial nint xcb_get_property_value(nint reply);
    [LibraryImport(Xcb)] private static partial int xcb_get_property_value_length(nint reply);
    [LibraryImport(Xcb)] private static partial uint xcb_change_window_attributes_checked(nint c, uint window, uint mask, uint* values);
    [LibraryImport(Xcb)] private static partial nint xcb_request_check(nint c, uint cookie);
    [LibraryImport(Xcb)] private static partial uint xcb_get_window_attributes(nint c, uint window);
    [LibraryImport(Xcb)] private static partial nint xcb_get_window_attributes_reply(nint c, uint cookie, nint* error);
    [LibraryImport(Xcb)] private static partial uint xcb_translate_coordinates(nint c, uint source, uint destination, short x, short y);
    [LibraryImport(Xcb)] private static partial nint xcb_translate_coordinates_reply(nint c, uint cookie, nint* error);

    // The library the window library itself loads: one error handler for every X connection of the process.
    [LibraryImport("libX11.so.6")] private static partial nint XSetErrorHandler(nint handler);
}
