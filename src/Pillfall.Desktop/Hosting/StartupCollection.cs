using System.Runtime;
using Pillfall.Engine.Platform;

namespace Pillfall.Desktop.Hosting;

/// <summary>
/// One full, compacting collection once start-up work is done. Painting the art and synthesizing the clips
/// leave large float buffers behind; play allocates little, so no full collection would come by itself and
/// the process would keep that memory for good. It runs between two frames, on the main thread.
/// </summary>
public static class StartupCollection
{
    /// <summary>Collects once <paramref name="startUp"/> completes, whether it succeeded or not.</summary>
    public static void After(Task startUp, MainThread mainThread)
    {
        ArgumentNullException.ThrowIfNull(startUp);
        ArgumentNullException.ThrowIfNull(mainThread);
        startUp.ContinueWith(_ => mainThread.Post(Run), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Collects now, giving the freed memory back to the system.</summary>
    public static void Run()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
