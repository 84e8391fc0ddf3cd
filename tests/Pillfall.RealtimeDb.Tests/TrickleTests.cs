using System.Net.Sockets;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>A body that trickles in to the standalone host meets the documented body timeout, not a limit of the web server's own.</summary>
public sealed class TrickleTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-trickle-").FullName;

    [Fact]
    public async Task A_body_that_trickles_in_gets_408_once_the_body_timeout_has_passed()
    {
        var rules = Path.Combine(_dir, "rules.json");
        File.WriteAllText(rules, OpenFixture.OpenRules);
        // Longer than the few seconds after which the web server's own minimum data rate would end a slow body.
        await using var host = await HostProcess.StartAsync(Path.Combine(_dir, "store"), "--rules", rules, "--body-timeout-seconds", "7");
        using var raw = await RawHttp.ConnectAsync(host.BaseUri);
        await raw.StartAsync(host.BaseUri, "PUT", "/slow.json", "Content-Length: 1000\r\n", "\"");
        using var stop = new CancellationTokenSource();
        // A few bytes a second: far below any data rate, but never silent.
        var trickle = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    await raw.SendAsync("a", stop.Token);
                    await Task.Delay(250, stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
            {
                // Answered: the host closes the connection, or the test stops sending.
            }
        });

        var reply = await raw.ReadReplyAsync();
        await stop.CancelAsync();
        await trickle;

        Assert.Equal((408, RestClient.Error("The request body did not arrive in time.")), (reply.Status, reply.Body));
        using var client = new RestClient(host.BaseUri);
        Assert.Equal("null", (await client.GetAsync("/slow.json")).Body);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
