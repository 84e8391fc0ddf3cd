using System.Collections.Concurrent;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>A store whose file cannot grow past a few pages, as on a full disk; its log lines are kept.</summary>
public sealed class DiskFullFixture : OpenFixture
{
    public ConcurrentQueue<string> Log { get; } = new();

    protected override string Seed => "{}";

    protected override void Configure(RealtimeDbOptions options)
    {
        options.StorePageLimit = 12;
        options.Log = Log.Enqueue;
    }
}
