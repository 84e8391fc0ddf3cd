namespace Pillfall.RealtimeDb.Tests;

/// <summary>An open store that answers only requests naming its own loopback address, as the embedded one does.</summary>
public sealed class LoopbackFixture : OpenFixture
{
    protected override void Configure(RealtimeDbOptions options) => options.RequireLoopbackHost = true;
}
