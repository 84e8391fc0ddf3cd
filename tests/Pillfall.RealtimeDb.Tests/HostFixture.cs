namespace Pillfall.RealtimeDb.Tests;

/// <summary>One standalone host process for a test class: the shipped rules, handing out tokens.</summary>
public sealed class HostFixture : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-host-").FullName;
    private HostProcess? _host;

    public RestClient Client { get; private set; } = null!;

    public Uri BaseUri => _host!.BaseUri;

    /// <summary>The header that sends a token for <paramref name="uid"/>, asked of the host.</summary>
    public async Task<(string Name, string Value)> BearerAsync(string uid)
    {
        var reply = await Client.SendAsync("POST", Auth.LocalTokens.Path, $$"""{"uid":"{{uid}}"}""");
        return ("Authorization", "Bearer " + System.Text.Json.JsonDocument.Parse(reply.Body).RootElement.GetProperty("token").GetString());
    }

    public async Task InitializeAsync()
    {
        _host = await HostProcess.StartAsync(Path.Combine(_dir, "store"), "--issue-local-tokens", "true");
        Client = new RestClient(_host.BaseUri);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        if (_host is not null)
        {
            await _host.DisposeAsync();
        }
        Directory.Delete(_dir, recursive: true);
    }
}
