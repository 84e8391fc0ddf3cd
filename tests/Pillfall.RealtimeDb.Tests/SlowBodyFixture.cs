namespace Pillfall.RealtimeDb.Tests;

/// <summary>Two turns, no queue, and a body must arrive within half a second.</summary>
public sealed class SlowBodyFixture : OpenFixture
{
    public const int Turns = 2;

    protected override void Configure(RealtimeDbOptions options)
    {
        options.MaxConcurrentRequests = Turns;
        options.MaxQueuedRequests = 0;
        options.BodyTimeout = TimeSpan.FromMilliseconds(500);
    }
}
