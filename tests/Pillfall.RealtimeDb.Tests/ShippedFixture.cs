namespace Pillfall.RealtimeDb.Tests;

/// <summary>The shipped rules and seed, as the game runs them, on a computer set to German (Germany).</summary>
public sealed class ShippedFixture : ServerFixture
{
    protected override void Configure(RealtimeDbOptions options) =>
        options.Environment = name => name == "LANG" ? "de_DE.UTF-8" : null;
}
