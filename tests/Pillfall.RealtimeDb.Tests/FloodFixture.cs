namespace Pillfall.RealtimeDb.Tests;

/// <summary>An open area behind small limits, so a burst of requests overruns them.</summary>
public sealed class FloodFixture : ServerFixture
{
    protected override string Rules => """{ "rules": { "open": { ".read": true, ".write": true } } }""";

    protected override string Seed => "{}";

    protected override void Configure(RealtimeDbOptions options)
    {
        options.MaxConcurrentRequests = 4;
        options.MaxPendingWrites = 2;
    }
}
