namespace Pillfall.RealtimeDb.Tests;

/// <summary>Everything readable and writable, from the root down: what a request could do to the whole store shows.</summary>
public class OpenFixture : ServerFixture
{
    public const string OpenRules = """{ "rules": { ".read": true, ".write": true } }""";

    protected override string Rules => OpenRules;

    protected override string Seed => """{ "t": { "x": 1, "y": { "z": "two" } }, "keep": "me" }""";

    /// <summary>The whole store as the service reads it.</summary>
    public async Task<string> EverythingAsync() => (await Client.GetAsync("/.json")).Body;
}
