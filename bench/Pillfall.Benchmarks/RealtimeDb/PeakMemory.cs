using System.Globalization;

namespace Pillfall.Benchmarks.RealtimeDb;

/// <summary>
/// The highest resident memory above the idle level during a benchmark's iterations, read from Linux's
/// per-process peak (VmHWM), which is reset before each iteration. The benchmark process writes what it
/// saw into the folder <see cref="FolderVariable"/> names; <see cref="PeakMemoryColumn"/> shows it.
/// </summary>
public static class PeakMemory
{
    public const string FolderVariable = "PILLFALL_BENCH_PEAKS";

    private static long _idle;

    public static bool IsAvailable => File.Exists("/proc/self/clear_refs");

    /// <summary>Collects garbage, then starts a new peak from what stays resident.</summary>
    public static void Reset()
    {
        if (!IsAvailable)
        {
            return;
        }
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        File.WriteAllText("/proc/self/clear_refs", "5");
        _idle = Read("VmRSS:");
    }

    /// <summary>Keeps the largest peak above idle seen so far for <paramref name="benchmark"/>.</summary>
    public static void Record(string benchmark)
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (!IsAvailable || folder is null)
        {
            return;
        }
        var peak = Read("VmHWM:") - _idle;
        var file = Path.Combine(folder, benchmark + ".txt");
        if (File.Exists(file) && long.Parse(File.ReadAllText(file), CultureInfo.InvariantCulture) >= peak)
        {
            return;
        }
        File.WriteAllText(file, peak.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A kB figure of /proc/self/status, in bytes.</summary>
    private static long Read(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(field, StringComparison.Ordinal))
            {
                var kilobytes = line[field.Length..].Trim().Split(' ')[0];
                return long.Parse(kilobytes, CultureInfo.InvariantCulture) * 1024;
            }
        }
        return 0;
    }
}
