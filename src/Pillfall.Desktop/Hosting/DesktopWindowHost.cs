using System.Diagnostics;
using Pillfall.Desktop.Graphics;
using Pillfall.Desktop.Input;
using Pillfall.Desktop.Platform;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Raylib_cs;

namespace Pillfall.Desktop.Hosting;

/// <summary>
/// The real window: resizable, titled "Pillfall", 60 frames a second. Escape belongs to the game (pause),
/// so only closing the window quits; closing flushes the preferences. A window destroyed under the game by another
/// program closes it the same way. The frame loop is <see cref="Run"/>: a frame of the engine (which the renderer
/// ends by presenting it), then the wait to the frame rate (<see cref="FramePacer"/>) and the window's events.
/// </summary>
public sealed class DesktopWindowHost : IHostWindow, IFullScreenSwitch
{
    private readonly EngineHost _loop;
    private readonly RaylibRenderer _renderer;
    private readonly FramePacer _pacer = new();
    private string? _pendingScreenshot;
    private WindowPlacement? _windowed;
    private WindowWatch? _watch;
    private bool _outOfSight;
    private readonly TaskCompletionSource _firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public DesktopWindowHost(EngineHost loop, RaylibRenderer renderer)
    {
        _loop = loop;
        _renderer = renderer;
        _renderer.BeforePresent = TakePendingScreenshot;
        _renderer.FrameBegun = _pacer.FrameBegun;
        loop.Engine.FullScreen = this;
    }

    private EngineContext Engine => _loop.Engine;

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Opens the window with no host attached (measuring harnesses), with the window callbacks a shown game window
    /// has and the graphics settings' defaults, so frames reach the screen the same way; a game opens it through
    /// <see cref="OpenHidden"/>.
    /// </summary>
    public static void OpenWindow(int width, int height)
    {
        OpenWindow(width, height, ConfigFlags.ResizableWindow, GraphicsSettings.Defaults);
        WindowCallbacks.Install();
    }

    /// <summary>
    /// Opens the window hidden, before anything else of the game exists: <see cref="Show"/> then gives it its size
    /// and place and shows it.
    /// </summary>
    public static void OpenHidden(int width, int height, GraphicsSettings graphics) =>
        OpenWindow(width, height, ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow, graphics);

    private static void OpenWindow(int width, int height, ConfigFlags flags, GraphicsSettings graphics)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Already done by a game, before its threads started; a harness opens its window first.
        EarlyGraphicsSettings.ApplyMesaThreads(graphics);
        if (graphics.Multisample) flags |= ConfigFlags.Msaa4xHint;
        // High-DPI: on a scaled screen the window draws at the screen's own resolution, so text stays sharp.
        Raylib.SetConfigFlags(flags | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(width, height, "Pillfall");
        Raylib.SetWindowMinSize(100, 100);
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    /// <summary>
    /// Shows the window opened by <see cref="OpenHidden"/> at this size (centred on its screen, or where it was left
    /// when <paramref name="placement"/> says and that place is still on a screen), watches its mouse presses as
    /// they arrive and goes full screen if asked.
    /// </summary>
    public void Show(int width, int height, bool fullscreen, WindowPlacement? placement = null)
    {
        var onScreen = placement is not null && OnSomeScreen(placement);
        var scale = Raylib.GetWindowScaleDPI();
        if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height)
        {
            // The window opened scaled to its screen; a size given now is in the screen's pixels, except on macOS.
            var pixels = OperatingSystem.IsMacOS() ? System.Numerics.Vector2.One : scale;
            var (w, h) = ((int)MathF.Round(width * pixels.X), (int)MathF.Round(height * pixels.Y));
            Raylib.SetWindowSize(w, h);
            if (!onScreen) Centre(w, h);
            SettleSize();
        }
        if (onScreen) Raylib.SetWindowPosition(placement!.X, placement.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _watch = WindowWatch.Start(Engine.Log);
        if (scale.X > 1.01f) Engine.Log.Write(LogLevel.Info, $"The screen's scale is {scale.X:0.##}; drawing at its full resolution");
        if (!WindowCallbacks.Install())
            Engine.Log.Write(LogLevel.Warning, $"Cannot watch mouse presses as they arrive ({WindowCallbacks.Failure}); a click shorter than a frame may be missed");
        if (fullscreen) SwitchFullScreen();
    }

    // As the window opened at its first size: in the middle of its screen, its title bar on the screen.
    private static void Centre(int width, int height)
    {
        var m = Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(m);
        var x = (int)at.X + Math.Max(0, (Raylib.GetMonitorWidth(m) - width) / 2);
        var y = (int)at.Y + Math.Max(0, (Raylib.GetMonitorHeight(m) - height) / 2);
        Raylib.SetWindowPosition(x, y);
    }

    // A new size reaches raylib's drawing area with the window's resize event, and the GL back buffer with the next
    // buffer swap: one empty frame, drawn while the window is still hidden, so the first frame shown has both.
    private static void SettleSize()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.EndDrawing();
    }

    /// <summary>Completes once the first frame has been shown; work that can wait, waits for it.</summary>
    public Task FirstFrameShown => _firstFrame.Task;

    /// <summary>A file dropped on the window: called on the main thread with its path, between frames.</summary>
    public Action<string>? FileDropped { get; set; }

    public void Run(Action? beforeFirstFrame = null)
    {
        ApplyFrameRate();
        SyncScreenSize();
        beforeFirstFrame?.Invoke();
        var first = true;
        var heap = new NativeHeap();
        while (!Raylib.WindowShouldClose() && !Engine.Lifetime.QuitRequested && !WindowGone())
        {
            if (Raylib.IsWindowResized()) SyncScreenSize();
            ApplyFrameRate();
            _loop.Frame(_pacer.FrameSeconds, draw: InSight());
            _pacer.WaitForNextFrame();
            // After the wait, as Raylib does: the next frame reads the freshest input.
            Raylib.PollInputEvents();
            heap.AfterFrame();
            // The input took the chord out, so no menu also reads its Enter.
            if (Engine.Input.FullScreenAsked) ToggleFullScreen();
            if (Raylib.IsFileDropped()) TakeDroppedFile();
            if (first)
            {
                first = false;
                var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Engine.Log.Write(LogLevel.Info, $"First frame shown {ms:0} ms after start");
                if (_renderer.PresentNote is { } note) Engine.Log.Write(LogLevel.Info, "Drawing: " + note);
                _firstFrame.TrySetResult();
            }
        }
    }

    // Minimised or hidden, nothing drawn would be seen: the game goes on undrawn, and the window is shown whole
    // again as it comes back (its contents lost on screen, it is told to show them).
    private bool InSight()
    {
        var hidden = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden() || _watch?.Unmapped == true;
        if (hidden != _outOfSight)
        {
            _outOfSight = hidden;
            Engine.Log.Write(LogLevel.Info, hidden ? "The window is out of sight: the game goes on undrawn" : "The window is in sight again: drawing");
        }
        return !hidden;
    }

    // Only the first of several files is taken: one replay is shown at a time.
    private unsafe void TakeDroppedFile()
    {
        var files = Raylib.LoadDroppedFiles();
        try
        {
            if (files.Count > 0 && FileDropped is { } dropped)
                dropped(System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)files.Paths[0]) ?? "");
        }
        finally
        {
            Raylib.UnloadDroppedFiles(files);
        }
    }

    private bool WindowGone()
    {
        if (_watch?.Check() != true) return false;
        Engine.Log.Write(LogLevel.Info, "The window was closed from outside; closing");
        return true;
    }

    /// <summary>Closes the window, if another program has not already, and stops watching it.</summary>
    public void Close()
    {
        Raylib.CloseWindow();
        _watch?.Dispose();
        _watch = null;
    }

    /// <summary>Full screen at the screen's size, or back to the window as it was.</summary>
    public void ToggleFullScreen()
    {
        // The place full screen goes back to, and the one kept if the game quits full screen.
        if (!IsFullScreen) _windowed = WindowedNow(false, null);
        SwitchFullScreen();
    }

    private void SwitchFullScreen()
    {
        // The new size arrives with the window's resize event and reaches the game through SyncScreenSize.
        Raylib.ToggleBorderlessWindowed();
        Engine.Log.Write(LogLevel.Info, IsFullScreen ? "Full screen" : "Windowed");
    }

    /// <summary>
    /// The window's place now, kept in <paramref name="store"/>: full screen keeps the windowed size it goes back to,
    /// so the next run opens that window and then goes full screen.
    /// </summary>
    public void RememberPlacement(IWindowPlacementStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!Raylib.IsWindowReady()) return;
        var (full, before) = (IsFullScreen, store.Placement);
        store.Save(full ? (_windowed ?? before ?? WindowedNow(true, before)) with { FullScreen = true } : WindowedNow(false, before));
    }

    // The size is raylib's own, kept as it changes; a window already gone cannot be asked where it is (asking is an
    // X error), so its place is the last one the watch saw, or the one kept before.
    private WindowPlacement WindowedNow(bool full, WindowPlacement? before)
    {
        (int X, int Y) at;
        if (_watch is { Gone: true } watch) at = watch.LastPosition ?? (before is null ? (0, 0) : (before.X, before.Y));
        else
        {
            var pos = Raylib.GetWindowPosition();
            at = ((int)pos.X, (int)pos.Y);
        }
        var (x, y) = at;
        return new WindowPlacement(x, y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), full);
    }

    // A place left on a screen that has since gone would open the window out of sight.
    private static bool OnSomeScreen(WindowPlacement p)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            var (w, h) = (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            if (p.X + 40 > at.X && p.Y + 20 > at.Y && p.X < at.X + w - 40 && p.Y < at.Y + h - 20) return true;
        }
        return false;
    }

    /// <summary>Draws the frame reached again and saves it, before the script's next commands change anything.</summary>
    public void Screenshot(string path)
    {
        _pendingScreenshot = path;
        _renderer.Redrawing = true;
        try
        {
            _loop.Redraw();
        }
        finally
        {
            _renderer.Redrawing = false;
        }
    }

    public void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        SyncScreenSize(width, height);
    }

    private void SyncScreenSize(int? width = null, int? height = null) =>
        Engine.Screen.Set(width ?? Raylib.GetScreenWidth(), height ?? Raylib.GetScreenHeight());

    private void ApplyFrameRate() => _pacer.TargetFrameRate = Engine.Clock.TargetFrameRate;

    private void TakePendingScreenshot()
    {
        if (_pendingScreenshot is not { } path) return;
        _pendingScreenshot = null;
        var ok = _renderer.SaveScreen(path);
        Engine.Log.Write(ok ? LogLevel.Info : LogLevel.Error, ok ? $"Screenshot saved to {path}" : $"Screenshot to {path} failed");
    }
}
