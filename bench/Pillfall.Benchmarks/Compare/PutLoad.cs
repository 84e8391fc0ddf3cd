using System.Diagnostics;
using System.Globalization;
using Pillfall.Benchmarks.RealtimeDb;
using Pillfall.RealtimeDb.Auth;

namespace Pillfall.Benchmarks.Compare;

/// <summary>
/// The 64 writing clients of the throughput row as a process of their own, as real clients are: each sends a
/// new leaderboard record with its owner's token, one at a time, for the given seconds, after as long again of
/// warm-up. The tokens are signed here with the service's key, read from its store folder, so making them costs
/// the service nothing. Prints "puts=N seconds=S".
/// </summary>
public static class PutLoad
{
    public const string Command = "put-load";

    /// <summary>put-load base-url key-folder clients seconds tag</summary>
    public static int Run(string[] args)
    {
        var baseUri = new Uri(args[0]);
        var key = SigningKey.LoadOrCreate(args[1], _ => { });
        var clients = int.Parse(args[2], CultureInfo.InvariantCulture);
        var seconds = double.Parse(args[3], CultureInfo.InvariantCulture);
        var tag = args[4];
        var signer = new TokenSigner(key, TimeProvider.System);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = baseUri };
        Drive(http, signer, clients, seconds, tag + "w").GetAwaiter().GetResult();
        var (done, elapsed) = Drive(http, signer, clients, seconds, tag).GetAwaiter().GetResult();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"puts={done} seconds={elapsed:0.000}"));
        return 0;
    }

    private static async Task<(int Done, double Seconds)> Drive(HttpClient http, TokenSigner signer, int clients, double seconds, string tag)
    {
        var stop = Stopwatch.StartNew();
        var done = 0;
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async client =>
        {
            for (var i = 0; stop.Elapsed.TotalSeconds < seconds; i++)
            {
                var id = $"{tag}c{client}n{i}";
                using var put = new HttpRequestMessage(HttpMethod.Put, $"Leaderboard/{id}.json") { Content = new StringContent(LeaderboardServer.Record(id, i, i * 1.5)) };
                put.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", signer.Issue(id, TimeSpan.FromHours(1)));
                using var reply = await http.SendAsync(put).ConfigureAwait(false);
                reply.EnsureSuccessStatusCode();
                Interlocked.Increment(ref done);
            }
        }));
        return (done, stop.Elapsed.TotalSeconds);
    }
}
