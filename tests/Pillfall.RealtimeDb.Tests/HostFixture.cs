namespace Pillfall.RealtimeDb.Tests;

/// <summary>One standalone host process for a test class: the shipped rules, handing out tokens.</summary>
public sealed class HostFixture : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-host-").FullName;
    private HostProcess? _host;

    public RestClient Client { get; private set; } = null!;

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
