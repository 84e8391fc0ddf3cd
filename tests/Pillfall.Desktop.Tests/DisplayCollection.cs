namespace Pillfall.Desktop.Tests;

/// <summary>Window tests share one display and run one at a time, as a player's windows would.</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "display";
}
