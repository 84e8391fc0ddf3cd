using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Pillfall.Benchmarks.Compare;

namespace Pillfall.Benchmarks.RealtimeDb;

/// <summary>
/// The writing clients of bench/service-scale.sh as a process of their own: each sends a new leaderboard record with
/// its owner's token, one at a time, for the given seconds after as long again of warm-up, and every answer's time is
/// kept. Then plain SQLite in the same folder, 64 rows a commit (WAL, synchronous=FULL), for the yardstick.
/// Prints "puts=N seconds=S put_per_s=R p50_ms=A p99_ms=B sqlite64_rows_per_s=C failed=F" (F: PUTs not answered
/// with success, warm-up included; they are not counted or timed).
/// </summary>
public static class ScaleLoad
{
    public const string Command = "scale-load";

    private static int _failed;

    /// <summary>scale-load base-url key-folder clients seconds tag</summary>
    public static int Run(string[] args)
    {
        var (http, put, clients, seconds, tag) = PutLoad.Open(args);
        List<double> times;
        double elapsed;
        using (http)
        {
            Drive(put, clients, seconds, tag + "w").GetAwaiter().GetResult();
            (times, elapsed) = Drive(put, clients, seconds, tag).GetAwaiter().GetResult();
        }
        times.Sort();
        var sqlite = SqliteRate(Path.Combine(args[1], "yardstick.db"), seconds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"puts={times.Count} seconds={elapsed:0.000} put_per_s={times.Count / elapsed:0} p50_ms={At(times, 0.50):0.000} p99_ms={At(times, 0.99):0.000} sqlite64_rows_per_s={sqlite:0} failed={_failed}"));
        return 0;
    }

    private static double At(List<double> sorted, double share) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(share * sorted.Count))];

    private static async Task<(List<double> Times, double Seconds)> Drive(Func<string, int, Task<HttpResponseMessage>> put, int clients, double seconds, string tag)
    {
        var stop = Stopwatch.StartNew();
        var all = new List<double>[clients];
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async client =>
        {
            var times = all[client] = new List<double>(4096);
            for (var i = 0; stop.Elapsed.TotalSeconds < seconds; i++)
            {
                var start = Stopwatch.GetTimestamp();
                try
                {
                    using var reply = await put($"{tag}c{client}n{i}", i).ConfigureAwait(false);
                    if (!reply.IsSuccessStatusCode)
                    {
                        Interlocked.Increment(ref _failed);
                        continue;
                    }
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref _failed);
                    continue;
                }
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }));
        return (all.SelectMany(t => t).ToList(), stop.Elapsed.TotalSeconds);
    }

    // Rows a second when every transaction carries 64 of them: compare.sh's yardstick, measured the same way.
    private static double SqliteRate(string path, double seconds)
    {
        using (var connection = DatabaseCompareHarness.OpenSqlite(path))
        {
            var rate = DatabaseCompareHarness.SqliteRate(connection, LeaderboardServer.Record("10000000000", 42, 63), seconds);
            SqliteConnection.ClearAllPools();
            return rate;
        }
    }
}
