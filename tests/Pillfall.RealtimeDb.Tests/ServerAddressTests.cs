namespace Pillfall.RealtimeDb.Tests;

public sealed class ServerAddressTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-address-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private RealtimeDbOptions Options(string url) => new() { DataDirectory = Path.Combine(_dir, "store"), Urls = [url] };

    [Theory]
    [InlineData("https://127.0.0.1:0")]
    [InlineData("127.0.0.1:0")]
    public async Task An_address_that_is_not_plain_http_is_refused_and_leaves_the_store_free(string url)
    {
        var error = await Record.ExceptionAsync(() => RealtimeDbServer.StartAsync(Options(url)));

        var refused = Assert.IsType<InvalidOperationException>(error);
        Assert.Contains(url, refused.Message);
        // The store the refused start opened was closed again: the next start may take it.
        await using var server = await RealtimeDbServer.StartAsync(Options("http://127.0.0.1:0"));
        using var http = new HttpClient { BaseAddress = server.BaseUri };
        using var config = await http.GetAsync("Config.json");
        Assert.Equal(System.Net.HttpStatusCode.OK, config.StatusCode);
    }
}
