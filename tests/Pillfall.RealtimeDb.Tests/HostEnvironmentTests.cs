namespace Pillfall.RealtimeDb.Tests;

/// <summary>The standalone host reads PILLFALL_DB_ variables as settings, and stops at one it cannot use as it does for an option.</summary>
public sealed class HostEnvironmentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-env-").FullName;

    private string Data => Path.Combine(_dir, "store");

    [Fact]
    public async Task A_limit_set_in_the_environment_is_the_one_the_host_keeps()
    {
        await using var host = await HostProcess.StartAsync(Data, new Dictionary<string, string> { ["PILLFALL_DB_Limits__MaxUpdatePaths"] = "2" }, "--rules", WriteOpenRules());
        using var client = new RestClient(host.BaseUri);

        var reply = await client.SendAsync("PATCH", "/t.json", """{"a":1,"b":2,"c":3}""");

        Assert.Equal((400, RestClient.Error("An update may name at most 2 paths; send the rest in another request.")), (reply.Status, reply.Body));
    }

    [Theory]
    [InlineData("PILLFALL_DB_Limits__MaxBodyBytes", "lots", "PILLFALL_DB_Limits__MaxBodyBytes takes a whole number from 0, not lots")]
    [InlineData("PILLFALL_DB_Bogus", "1", "unknown setting PILLFALL_DB_Bogus")]
    public async Task A_variable_it_cannot_use_stops_it_with_exit_2(string name, string value, string message)
    {
        var exit = await HostProcess.RunAsync(_dir, new Dictionary<string, string> { [name] = value }, "--urls", "http://127.0.0.1:0", "--data", Data);

        Assert.False(exit.Listened, exit.Output);
        Assert.Equal(2, exit.Code);
        Assert.Equal($"Pillfall.RealtimeDb: {message}. Run it with --help for the options.", exit.Error.TrimEnd());
        Assert.False(Directory.Exists(Data));
    }

    private string WriteOpenRules()
    {
        var file = Path.Combine(_dir, "rules.json");
        File.WriteAllText(file, OpenFixture.OpenRules);
        return file;
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
