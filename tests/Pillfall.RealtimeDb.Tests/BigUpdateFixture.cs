namespace Pillfall.RealtimeDb.Tests;

/// <summary>Everything writable, with room for an update of a hundred thousand paths.</summary>
public sealed class BigUpdateFixture : OpenFixture
{
    public const int Paths = 100_000;

    protected override void Configure(RealtimeDbOptions options)
    {
        options.MaxUpdatePaths = Paths;
        options.MaxBodyValues = Paths * 2;
        options.MaxRequestBodyBytes = 4 * 1024 * 1024;
    }
}
