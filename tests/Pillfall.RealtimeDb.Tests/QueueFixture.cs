namespace Pillfall.RealtimeDb.Tests;

/// <summary>Two turns and a queue of six; the test can hold every write on its way to disk.</summary>
public sealed class QueueFixture : OpenFixture
{
    public const int Turns = 2;
    public const int Queue = 6;

    /// <summary>Open: writes go to disk. Reset: the writer waits before its next batch.</summary>
    public ManualResetEventSlim DiskOpen { get; } = new(initialState: true);

    protected override void Configure(RealtimeDbOptions options)
    {
        options.MaxConcurrentRequests = Turns;
        options.MaxQueuedRequests = Queue;
        options.BeforeEachBatch = () => DiskOpen.Wait();
    }
}
