namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// A server on a free loopback port with its own data folder, rules and seed; each test class
/// gets its own, so classes run side by side.
/// </summary>
public class ServerFixture : IAsyncLifetime
{
    private RealtimeDbServer? _server;

    public string DataDirectory { get; } = Path.Combine(Path.GetTempPath(), "pillfall-rtdb-" + Guid.NewGuid().ToString("N"));

    public RestClient Client { get; private set; } = null!;

    public RealtimeDbServer Server => _server!;

    /// <summary>A token for <paramref name="uid"/> signed by this server, as its token endpoint issues them.</summary>
    public string Token(string uid) => Server.IssueToken(uid);

    /// <summary>The header that sends <paramref name="uid"/>'s token.</summary>
    public (string Name, string Value) Bearer(string uid) => ("Authorization", "Bearer " + Token(uid));

    protected virtual string? Rules => null;

    protected virtual string? Seed => null;

    protected virtual void Configure(RealtimeDbOptions options)
    {
    }

    public RealtimeDbOptions Options()
    {
        Directory.CreateDirectory(DataDirectory);
        var options = new RealtimeDbOptions { DataDirectory = Path.Combine(DataDirectory, "store") };
        if (Rules is { } rules)
        {
            options.RulesFile = Path.Combine(DataDirectory, "rules.json");
            File.WriteAllText(options.RulesFile, rules);
        }
        if (Seed is { } seed)
        {
            options.SeedFile = Path.Combine(DataDirectory, "seed.json");
            File.WriteAllText(options.SeedFile, seed);
        }
        Configure(options);
        return options;
    }

    public async Task InitializeAsync()
    {
        _server = await RealtimeDbServer.StartAsync(Options());
        Client = new RestClient(_server.BaseUri);
    }

    /// <summary>Stops the server and starts a new one on the same data folder.</summary>
    public async Task RestartAsync()
    {
        await _server!.DisposeAsync();
        Client.Dispose();
        _server = await RealtimeDbServer.StartAsync(Options());
        Client = new RestClient(_server.BaseUri);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
