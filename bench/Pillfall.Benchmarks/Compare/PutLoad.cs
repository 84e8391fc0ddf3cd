using System.Diagnostics;
using System.Globalization;
using Pillfall.Benchmarks.RealtimeDb;
using Pillfall.RealtimeDb.Auth;

namespace Pillfall.Benchmarks.Compare;

/// <summary>
/// The 64 writing clients of the throughput row as a process of their own, as real clients are: each sends a
/// new leaderboard record with its owner's token, one at a time, for the given seconds, after as long again of
/// warm-up. The tokens are signed here with the service's key, read from its store folder (made there first if the
/// host has not made it yet; the host reads it on its first request), so making them costs the service nothing.
/// Prints "puts=N seconds=S p99_ms=P" (P: the 99th percentile of one PUT's time, from sending to its answer read).
/// </summary>
public static class PutLoad
{
    public const string Command = "put-load";

    /// <summary>put-load base-url key-folder clients seconds tag</summary>
    public static int Run(string[] args)
    {
        var (http, put, clients, seconds, tag) = Open(args);
        using (http)
        {
            Drive(put, clients, seconds, tag + "w").GetAwaiter().GetResult();
            var (done, elapsed, p99) = Drive(put, clients, seconds, tag).GetAwaiter().GetResult();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"puts={done} seconds={elapsed:0.000} p99_ms={p99:0.000}"));
        }
        return 0;
    }

    /// <summary>
    /// The load's arguments (base-url key-folder clients seconds tag) read, and one PUT of a new record number i
    /// under id, with its owner's token: the writing clients of this row and of bench/service-scale.sh send these.
    /// </summary>
    public static (HttpClient Http, Func<string, int, Task<HttpResponseMessage>> Put, int Clients, double Seconds, string Tag) Open(string[] args)
    {
        var signer = new TokenSigner(SigningKey.LoadOrCreate(args[1], _ => { }), TimeProvider.System);
        var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = new Uri(args[0]) };
        async Task<HttpResponseMessage> Put(string id, int i)
        {
            using var put = new HttpRequestMessage(HttpMethod.Put, $"Leaderboard/{id}.json") { Content = new StringContent(LeaderboardServer.Record(id, i, i * 1.5)) };
            put.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", signer.Issue(id, TimeSpan.FromHours(1)));
            return await http.SendAsync(put).ConfigureAwait(false);
        }
        return (http, Put, int.Parse(args[2], CultureInfo.InvariantCulture), double.Parse(args[3], CultureInfo.InvariantCulture), args[4]);
    }

    /// <summary>
    /// <paramref name="clients"/> writers, each putting new record number i under its own id ("{tag}c{client}n{i}")
    /// one after another until <paramref name="seconds"/> have passed; how many were answered with success, in how long,
    /// and the 99th percentile of one PUT's milliseconds.
    /// </summary>
    public static async Task<(int Done, double Seconds, double P99Ms)> Drive(Func<string, int, Task<HttpResponseMessage>> put, int clients, double seconds, string tag)
    {
        var stop = Stopwatch.StartNew();
        var done = 0;
        // Each client keeps its own times: nothing shared is written while the clock runs.
        var times = Enumerable.Range(0, clients).Select(_ => new List<double>(4096)).ToArray();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async client =>
        {
            for (var i = 0; stop.Elapsed.TotalSeconds < seconds; i++)
            {
                var start = Stopwatch.GetTimestamp();
                using var reply = await put($"{tag}c{client}n{i}", i).ConfigureAwait(false);
                reply.EnsureSuccessStatusCode();
                times[client].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                Interlocked.Increment(ref done);
            }
        }));
        var all = times.SelectMany(t => t).Order().ToArray();
        return (done, stop.Elapsed.TotalSeconds, all.Length == 0 ? 0 : all[(int)((all.Length - 1) * 0.99)]);
    }
}
