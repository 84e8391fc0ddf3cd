using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pillfall.Desktop.Hosting;

/// <summary>
/// Gives the C heap's free pages back to the system every few seconds of play. A software GL driver allocates and
/// frees blocks of changing sizes every frame that draws only what changed; glibc keeps the freed pages, and the
/// process grew by about a megabyte a minute for as long as it played. Trimming takes well under a millisecond,
/// once every <see cref="Interval"/>, between two frames on the main thread. Where the C library has no trim
/// (not glibc), nothing happens.
/// </summary>
public sealed partial class NativeHeap
{
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);

    private static bool s_unavailable = !OperatingSystem.IsLinux();
    private long _next;

    /// <summary>How many times <see cref="AfterFrame"/> has trimmed.</summary>
    public int Trims { get; private set; }

    /// <summary>Once a frame: trims when the interval since the last trim has passed.</summary>
    public void AfterFrame()
    {
        var now = Stopwatch.GetTimestamp();
        if (now < _next) return;
        _next = now + (long)(Interval.TotalSeconds * Stopwatch.Frequency);
        if (Trim()) Trims++;
    }

    /// <summary>Returns the C heap's free pages to the system now; false where that cannot be done.</summary>
    public static bool Trim()
    {
        if (s_unavailable) return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            s_unavailable = true;
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
