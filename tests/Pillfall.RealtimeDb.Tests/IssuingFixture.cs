using System.Collections.Concurrent;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>The shipped rules on a service that hands out tokens, behind its loopback Host check, as the game embeds it.</summary>
public sealed class IssuingFixture : ServerFixture
{
    /// <summary>Every line the service logged.</summary>
    public ConcurrentQueue<string> Logged { get; } = new();

    public string StoreDirectory => Path.Combine(DataDirectory, "store");

    protected override void Configure(RealtimeDbOptions options)
    {
        options.IssueLocalTokens = true;
        options.RequireLoopbackHost = true;
        options.Log = Logged.Enqueue;
    }
}
