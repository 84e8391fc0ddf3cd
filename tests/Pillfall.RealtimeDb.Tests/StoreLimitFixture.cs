namespace Pillfall.RealtimeDb.Tests;

/// <summary>A store of at most 4 KiB, three quarters full from the start.</summary>
public sealed class StoreLimitFixture : OpenFixture
{
    public const long Limit = 4096;

    public static readonly string Fill = new('f', 3000);

    protected override string Seed => "{\"t\":{\"fill\":\"" + Fill + "\"}}";

    protected override void Configure(RealtimeDbOptions options) => options.MaxStoreBytes = Limit;
}
