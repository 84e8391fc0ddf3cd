using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pillfall.Desktop.Hosting;

/// <summary>
/// Frame pacing: each frame is given its moment, a frame's time after the last one's, and the host sleeps until it.
/// The renderer does not always swap (it may show only changed boxes), so no swap can pace the frames. The sleep is
/// the system's own to the moment (Raylib's wait spins through the last twentieth of it, a core busy for nothing);
/// moments follow one another a frame apart, so the rate holds however late each sleep wakes, and a frame that runs
/// past its moment starts the count again from its end rather than hurrying the next ones.
/// </summary>
public sealed partial class FramePacer
{
    private double _lastFrameEnd;
    private double _moment;

    /// <summary>Frames a second <see cref="WaitForNextFrame"/> waits for; 0 for as many as can be drawn.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Seconds from the end of the frame before the last one to the end of the last.</summary>
    public float FrameSeconds { get; private set; }

    /// <summary>As a frame begins to draw: the first one's start is where pacing counts from; later calls change nothing.</summary>
    public void FrameBegun()
    {
        if (_lastFrameEnd == 0) _lastFrameEnd = _moment = Raylib.GetTime();
    }

    /// <summary>After a frame is presented: sleeps until the next frame's moment, and notes how long this one took.</summary>
    public void WaitForNextFrame()
    {
        var now = Raylib.GetTime();
        if (_lastFrameEnd == 0) _lastFrameEnd = _moment = now;
        if (TargetFrameRate > 0)
        {
            _moment = NextMoment(_moment, now, 1.0 / TargetFrameRate);
            if (_moment > now)
            {
                Sleep(_moment - now);
                now = Raylib.GetTime();
            }
        }
        FrameSeconds = (float)(now - _lastFrameEnd);
        _lastFrameEnd = now;
    }

    /// <summary>
    /// When the next frame starts, the last one having started at <paramref name="moment"/> and ended at
    /// <paramref name="now"/>: a frame's time after its moment, or now when that is past.
    /// </summary>
    public static double NextMoment(double moment, double now, double frame)
    {
        var next = moment + frame;
        return next > now ? next : now;
    }

    private static void Sleep(double seconds)
    {
        if (OperatingSystem.IsWindows())
        {
            // Raylib asks Windows for a 1 ms timer while its window is open.
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            return;
        }
        var whole = Math.Floor(seconds);
        var time = new TimeSpec { Seconds = (nint)whole, Nanoseconds = (nint)((seconds - whole) * 1e9) };
        // Woken early by a signal, it sleeps what is left.
        while (NanoSleep(ref time, out var left) != 0 && Marshal.GetLastPInvokeError() == Interrupted) time = left;
    }

    private const int Interrupted = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep", SetLastError = true)]
    private static partial int NanoSleep(ref TimeSpec request, out TimeSpec remaining);
}
