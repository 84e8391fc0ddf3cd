using System.Text.Json;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>A stopped and restarted service reads back every write it answered, and seeds a store only once.</summary>
public sealed class RestartTests : IAsyncLifetime
{
    private readonly ProtocolFixture _server = new();

    public Task InitializeAsync() => _server.InitializeAsync();

    public Task DisposeAsync() => _server.DisposeAsync();

    [Fact]
    public async Task Every_answered_write_survives_a_restart()
    {
        var client = _server.Client;
        Assert.Equal(200, (await client.SendAsync("PUT", "/open/r/a.json", """{"x":1,"y":{"z":"s"},"n":1.5}""")).Status);
        Assert.Equal(200, (await client.SendAsync("PATCH", "/open/r/a.json", """{"y/z":"t","w":[true,false]}""")).Status);
        var pushed = await client.SendAsync("POST", "/open/r/list.json", "\"pushed\"");
        Assert.Equal(200, (await client.SendAsync("PUT", "/open/r/gone.json", "1")).Status);
        Assert.Equal(200, (await client.SendAsync("DELETE", "/open/r/gone.json")).Status);
        Assert.Equal(200, (await client.SendAsync("DELETE", "/open/k.json")).Status);
        Assert.Equal(200, (await client.SendAsync("PUT", "/open/q/zz.json", """{"h":4}""")).Status);
        var before = (await client.GetAsync("/open.json")).Body;

        await _server.RestartAsync();

        var after = await _server.Client.GetAsync("/open.json");
        var name = JsonDocument.Parse(pushed.Body).RootElement.GetProperty("name").GetString();
        Assert.Equal(before, after.Body);
        Assert.Equal("\"pushed\"", (await _server.Client.GetAsync($"/open/r/list/{name}.json")).Body);
        // The seed filled the fresh store once; what was deleted since stays deleted.
        Assert.Equal("null", (await _server.Client.GetAsync("/open/k.json")).Body);
        // The kept index follows the restored data.
        Assert.Equal("""{"zz":{"h":4}}""", (await _server.Client.GetAsync("/open/q.json?orderBy=\"h\"&equalTo=4")).Body);
    }

    [Fact]
    public async Task A_second_process_cannot_open_the_same_store()
    {
        var error = await Record.ExceptionAsync(() => RealtimeDbServer.StartAsync(_server.Options()));

        Assert.IsType<IOException>(error);
        Assert.Equal(200, (await _server.Client.GetAsync("/open/q/a.json")).Status);
    }
}
