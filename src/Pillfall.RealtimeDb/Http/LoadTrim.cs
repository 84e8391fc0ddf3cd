namespace Pillfall.RealtimeDb.Http;

/// <summary>
/// Gives memory back after a burst of load. The collector keeps the heap that a crowd of requests
/// needed long after they are gone; once the service has been quiet for a moment after such a burst,
/// one full, compacting collection hands it back to the system. A burst is many requests at once, or
/// a few that made the heap the collector holds grow by <see cref="BurstBytes"/>: a handful of large bodies
/// holds as much as a crowd of small ones. Ordinary traffic, whose heap stays near its level, does not trigger it.
/// </summary>
internal sealed class LoadTrim : IDisposable
{
    /// <summary>Requests at once that make a burst.</summary>
    public const int BurstRequests = 64;

    /// <summary>
    /// Allocation since the last look after which the heap is looked at once quiet, and the growth of the
    /// heap the collector holds (since the last collection of ours) that makes a burst of however few requests.
    /// </summary>
    public const long BurstBytes = 64L * 1024 * 1024;

    /// <summary>How long the service must be quiet after a burst.</summary>
    public static readonly TimeSpan QuietTime = TimeSpan.FromSeconds(2);

    private readonly TimeProvider _clock;
    private readonly Func<long> _allocated;
    private readonly Func<long> _held;
    private readonly Lock _gate = new();
    private int _inFlight;
    private bool _burst;
    private long _allocatedAtLastLook;
    private long _heldAfterTrim;
    private ITimer? _timer;

    public LoadTrim(TimeProvider clock)
        : this(clock, static () => GC.GetTotalAllocatedBytes(precise: false), static () => GC.GetGCMemoryInfo().TotalCommittedBytes)
    {
    }

    /// <summary>With the bytes allocated so far and the bytes the collector holds, as tests give them.</summary>
    internal LoadTrim(TimeProvider clock, Func<long> allocated, Func<long> held)
    {
        _clock = clock;
        _allocated = allocated;
        _held = held;
        _allocatedAtLastLook = allocated();
        _heldAfterTrim = held();
    }

    /// <summary>Collections made so far, for tests.</summary>
    public int Trims { get; private set; }

    public void Started()
    {
        if (Interlocked.Increment(ref _inFlight) >= BurstRequests)
        {
            Volatile.Write(ref _burst, true);
        }
    }

    public void Ended()
    {
        if (Interlocked.Decrement(ref _inFlight) != 0)
        {
            return;
        }
        // Reading the allocation counter is cheap; how much the heap holds is asked only once much was allocated.
        if (Volatile.Read(ref _burst) || _allocated() - Volatile.Read(ref _allocatedAtLastLook) >= BurstBytes)
        {
            lock (_gate)
            {
                _timer ??= _clock.CreateTimer(_ => Quiet(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
                _timer.Change(QuietTime, Timeout.InfiniteTimeSpan);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _timer?.Dispose();
            _timer = null;
        }
    }

    private void Quiet()
    {
        if (Volatile.Read(ref _inFlight) != 0)
        {
            return;
        }
        Volatile.Write(ref _allocatedAtLastLook, _allocated());
        var grew = _held() - _heldAfterTrim >= BurstBytes;
        if (!Volatile.Read(ref _burst) && !grew)
        {
            return;
        }
        Volatile.Write(ref _burst, false);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _heldAfterTrim = _held();
        Trims++;
    }
}
