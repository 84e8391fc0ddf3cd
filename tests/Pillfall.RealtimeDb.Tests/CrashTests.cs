using System.Collections.Concurrent;
using System.Text.Json;
using Pillfall.RealtimeDb.Auth;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>The standalone host killed with SIGKILL under a stream of PUTs keeps every PUT it answered.</summary>
public sealed class CrashTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "pillfall-rtdb-crash-" + Guid.NewGuid().ToString("N"));

    /// <summary>As many PUTs in all whatever the writers; 64 of them share the writer's commits as a crowd of players does.</summary>
    [Theory]
    [InlineData(8)]
    [InlineData(64)]
    public async Task Every_answered_put_reads_back_after_a_kill(int writerCount)
    {
        var answered = new ConcurrentDictionary<string, string>();
        var killAt = Random.Shared.Next(1000, 3000);
        await using (var host = await HostProcess.StartAsync(_data))
        {
            using var client = new RestClient(host.BaseUri);
            // The standalone host hands out no tokens unless told to; each writer signs its own with the host's key.
            var refused = await client.SendAsync("POST", LocalTokens.Path, "{\"uid\":\"w0n0\"}");
            Assert.Equal(404, refused.Status);
            var signer = new TokenSigner(SigningKey.LoadOrCreate(_data, _ => { }), TimeProvider.System);
            var writers = Enumerable.Range(0, writerCount).Select(writer => Task.Run(async () =>
            {
                for (var i = 0; i < 16000 / writerCount; i++)
                {
                    var id = $"w{writer}n{i}";
                    var record = $$"""{"FbId":"{{id}}","Level_Easy":{{i}},"Level_Hard":{{writer}},"Level_Hardest":0,"Time_Easy":{{i}}.5,"Time_Hard":0,"Time_Hardest":0,"UserName":"writer {{writer}}"}""";
                    Reply reply;
                    try
                    {
                        reply = await client.SendAsync("PUT", $"/Leaderboard/{id}.json", record, ("Authorization", "Bearer " + signer.Issue(id, TimeSpan.FromHours(1))));
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                        return;
                    }
                    if (reply.Status == 200)
                    {
                        answered[id] = reply.Body;
                        if (answered.Count >= killAt)
                        {
                            host.Kill();
                        }
                    }
                }
            })).ToArray();
            await Task.WhenAll(writers);
        }

        await using var restarted = await HostProcess.StartAsync(_data);
        using var reader = new RestClient(restarted.BaseUri);
        var table = await reader.GetAsync("/Leaderboard.json");
        var stored = JsonDocument.Parse(table.Body).RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetRawText());

        Assert.True(answered.Count >= killAt, $"only {answered.Count} PUTs were answered");
        var lost = answered.Where(a => !stored.TryGetValue(a.Key, out var value) || value != a.Value).Select(a => a.Key).ToList();
        Assert.Empty(lost);
    }

    public void Dispose()
    {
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
