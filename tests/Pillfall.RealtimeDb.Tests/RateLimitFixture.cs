namespace Pillfall.RealtimeDb.Tests;

/// <summary>Two writes a second per client (bursts of four).</summary>
public sealed class RateLimitFixture : OpenFixture
{
    protected override void Configure(RealtimeDbOptions options) => options.WritesPerSecondPerClient = 2;
}
