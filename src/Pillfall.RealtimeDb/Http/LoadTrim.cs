namespace Pillfall.RealtimeDb.Http;

/// <summary>
/// Gives memory back after a burst of load. The collector keeps the heap that a crowd of requests
/// needed long after they are gone; once the service has been quiet for a moment after such a burst,
/// one full, compacting collection hands it back to the system. Ordinary traffic never triggers it.
/// </summary>
internal sealed class LoadTrim(TimeProvider clock) : IDisposable
{
    /// <summary>Requests at once that make a burst.</summary>
    public const int BurstRequests = 64;

    /// <summary>How long the service must be quiet after a burst.</summary>
    public static readonly TimeSpan QuietTime = TimeSpan.FromSeconds(2);

    private readonly Lock _gate = new();
    private int _inFlight;
    private bool _burst;
    private ITimer? _timer;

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
        if (Interlocked.Decrement(ref _inFlight) == 0 && Volatile.Read(ref _burst))
        {
            lock (_gate)
            {
                _timer ??= clock.CreateTimer(_ => Quiet(), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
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
        if (Volatile.Read(ref _inFlight) != 0 || !Volatile.Read(ref _burst))
        {
            return;
        }
        Volatile.Write(ref _burst, false);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Trims++;
    }
}
