namespace Pillfall.RealtimeDb.Tests;

/// <summary>An open store that lets one web page origin in, as the standalone host's setting does.</summary>
public sealed class OriginsFixture : OpenFixture
{
    public const string Allowed = "https://board.example";

    protected override void Configure(RealtimeDbOptions options) => options.AllowedOrigins = [Allowed];
}
