using Pillfall.RealtimeDb.Auth;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>The standalone host with the shipped rules and its default limits, shared by a test class; players' tokens are signed with its key.</summary>
public sealed class HostFixture : IAsyncLifetime
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "pillfall-rtdb-host-" + Guid.NewGuid().ToString("N"));
    private HostProcess? _host;
    private TokenSigner? _signer;

    public RestClient Client { get; private set; } = null!;

    public Uri BaseUri => _host!.BaseUri;

    /// <summary>The header that sends <paramref name="uid"/>'s token.</summary>
    public (string Name, string Value) Bearer(string uid) => ("Authorization", "Bearer " + _signer!.Issue(uid, TimeSpan.FromHours(1)));

    public async Task InitializeAsync()
    {
        _host = await HostProcess.StartAsync(_data);
        Client = new RestClient(_host.BaseUri);
        _signer = new TokenSigner(SigningKey.LoadOrCreate(_data, _ => { }), TimeProvider.System);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        if (_host is not null)
        {
            await _host.DisposeAsync();
        }
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
