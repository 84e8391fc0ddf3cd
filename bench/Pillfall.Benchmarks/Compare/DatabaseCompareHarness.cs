using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Pillfall.Benchmarks.RealtimeDb;

namespace Pillfall.Benchmarks.Compare;

/// <summary>
/// The two database rows of bench/compare.sh, each beside its yardstick, rounds interleaved: durable PUTs a
/// second from 64 clients against plain SQLite (WAL, synchronous=FULL) committing batches of 64 rows; a lone
/// client's median PUT against one SQLite commit plus one loopback HTTP round trip of a record's size; the 99th
/// percentile of one PUT under the 64 clients against the same load on a bare Kestrel endpoint that only reads the
/// body and answers (the 64 clients in a process of their own in both). The 64
/// clients write to the standalone host, as players on a network do: the host in its own process with its own
/// runtime settings, the clients in another. The same load from inside this process, against the service the
/// game embeds, is printed beside it (put64_in_process_per_s); the lone client writes to that embedded one.
/// Beside them, what the service keeps on the managed heap: with a 100-record leaderboard, and for each record
/// written. Prints one line of key=value pairs.
/// </summary>
public static class DatabaseCompareHarness
{
    public const string Command = "db-compare";

    private const int Clients = 64;
    private const int Batch = 64;
    private const double WarmSeconds = 6;

    /// <summary>db-compare [rounds, default 3] [seconds per throughput measure, default 3]</summary>
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var record = LeaderboardServer.Record("10000000000", 42, 63.5);
        var putRates = new List<double>();
        var putP99 = new List<double>();
        var kestrelP99 = new List<double>();
        var inProcessRates = new List<double>();
        var sqliteRates = new List<double>();
        var putP50 = new List<double>();
        var commitP50 = new List<double>();
        var tripP50 = new List<double>();
        var (heap100, recordBytes) = ServiceHeap().GetAwaiter().GetResult();
        var server = LeaderboardServer.StartAsync(0).GetAwaiter().GetResult();
        var dir = Directory.CreateTempSubdirectory("pillfall-sqlite-yardstick-").FullName;
        var echoKeys = Path.Combine(dir, "echo-keys");
        StandaloneService? host = null;
        try
        {
            host = StandaloneService.Start();
            using var sqlite = OpenSqlite(Path.Combine(dir, "yardstick.db"));
            using var loopback = new LoopbackEcho(record);
            // Warm both sides (tiered compilation, connection pools) before anything counts. The service's side is
            // managed code under load: its PUT rate still climbs for about five seconds (the runtime recompiles hot
            // methods in steps), where plain SQLite is native code from the first call.
            PutRate(server, WarmSeconds, 0).GetAwaiter().GetResult();
            host.PutRate(Clients, WarmSeconds / 2, "w");
            StandaloneService.Load(loopback.BaseUri, echoKeys, Clients, WarmSeconds / 2, "w");
            // --allocations samples what the 64-client PUTs allocate, by type.
            using var sampler = args.Contains("--allocations") ? new AllocationSampler() : null;
            if (sampler is not null)
            {
                sampler.Start();
                PutRate(server, seconds, 99).GetAwaiter().GetResult();
                sampler.Stop();
                sampler.Print(Console.Error, 40);
            }
            SqliteRate(sqlite, record, 1);
            for (var r = 0; r < rounds; r++)
            {
                var tag = "r" + (r + 1).ToString(CultureInfo.InvariantCulture);
                var (rate, p99) = host.PutRate(Clients, seconds, tag);
                putRates.Add(rate);
                putP99.Add(p99);
                kestrelP99.Add(StandaloneService.Load(loopback.BaseUri, echoKeys, Clients, seconds, tag).P99Ms);
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {r + 1}: {putRates[^1]:0} PUTs/s to the standalone host"));
                inProcessRates.Add(PutRate(server, seconds, r + 1).GetAwaiter().GetResult());
                sqliteRates.Add(SqliteRate(sqlite, record, seconds));
                putP50.Add(LonePutMedian(server, 400, r + 1).GetAwaiter().GetResult());
                commitP50.Add(CommitMedian(sqlite, record, 400));
                tripP50.Add(loopback.RoundTripMedian(400));
            }
        }
        finally
        {
            host?.Dispose();
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"put64_per_s={Median(putRates):0} put64_p99_ms={Median(putP99):0.000} kestrel64_p99_ms={Median(kestrelP99):0.000} put64_in_process_per_s={Median(inProcessRates):0} sqlite64_rows_per_s={Median(sqliteRates):0} put1_p50_ms={Median(putP50):0.000} commit_p50_ms={Median(commitP50):0.000} loopback_p50_ms={Median(tripP50):0.000} service_heap_100_kib={heap100 / 1024.0:0} kept_a_record_bytes={recordBytes:0}"));
        return 0;
    }

    /// <summary>
    /// The managed heap a service with a 100-record leaderboard adds once it has answered, and what each record
    /// written to it keeps on the heap (tree, indexes and store bookkeeping), each after a full collection.
    /// </summary>
    private static async Task<(long Heap100, double RecordBytes)> ServiceHeap()
    {
        const int Written = 20_000;
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var server = await LeaderboardServer.StartAsync(100);
        try
        {
            (await server.PutRecordAsync("h0", 1, 1.5)).Dispose();
            var with100 = GC.GetTotalMemory(forceFullCollection: true);
            var next = 0;
            await Task.WhenAll(Enumerable.Range(0, Clients).Select(async _ =>
            {
                for (int i; (i = Interlocked.Increment(ref next)) <= Written;)
                {
                    using var reply = await server.PutRecordAsync($"h{i}", i % 500, i * 1.5);
                    reply.EnsureSuccessStatusCode();
                }
            }));
            var after = GC.GetTotalMemory(forceFullCollection: true);
            return (with100 - before, (after - with100) / (double)Written);
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[(sorted.Length - 1) / 2];
    }

    private static async Task<double> PutRate(LeaderboardServer server, double seconds, int round)
    {
        var allocated = GC.GetTotalAllocatedBytes();
        var paused = GC.GetTotalPauseDuration();
        var collections = GC.CollectionCount(0);
        var older = GC.CollectionCount(1);
        var full = GC.CollectionCount(2);
        var (done, elapsedSeconds, _) = await PutLoad.Drive((id, i) => server.PutRecordAsync(id, i, i * 1.5), Clients, seconds, "t" + round.ToString(CultureInfo.InvariantCulture));
        var elapsed = TimeSpan.FromSeconds(elapsedSeconds);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"round {round}: {done / elapsed.TotalSeconds:0} PUTs/s in this process, {(GC.GetTotalAllocatedBytes() - allocated) / 1024.0 / Math.Max(1, done):0.0} KiB allocated a PUT (clients included), {GC.CollectionCount(0) - collections} collections ({GC.CollectionCount(1) - older} of gen1, {GC.CollectionCount(2) - full} of gen2) pausing {(GC.GetTotalPauseDuration() - paused) / elapsed:P0} of the time, heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0} MB"));
        return done / elapsed.TotalSeconds;
    }

    private static async Task<double> LonePutMedian(LeaderboardServer server, int count, int round)
    {
        var times = new List<double>(count);
        for (var i = 0; i < count; i++)
        {
            var id = $"p{round}n{i}";
            var start = Stopwatch.GetTimestamp();
            using var reply = await server.PutRecordAsync(id, i, i * 1.5);
            reply.EnsureSuccessStatusCode();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return Median(times);
    }

    internal static SqliteConnection OpenSqlite(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; CREATE TABLE IF NOT EXISTS tree(path TEXT PRIMARY KEY, json TEXT NOT NULL) WITHOUT ROWID;";
        command.ExecuteNonQuery();
        return connection;
    }

    private static long _row;

    // Rows a second when every transaction carries 64 of them, the way a writer shares one commit among 64 clients.
    internal static double SqliteRate(SqliteConnection connection, string json, double seconds)
    {
        var stop = Stopwatch.StartNew();
        var rows = 0;
        while (stop.Elapsed.TotalSeconds < seconds)
        {
            Commit(connection, json, Batch);
            rows += Batch;
        }
        return rows / stop.Elapsed.TotalSeconds;
    }

    private static double CommitMedian(SqliteConnection connection, string json, int count)
    {
        var times = new List<double>(count);
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Commit(connection, json, 1);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return Median(times);
    }

    private static void Commit(SqliteConnection connection, string json, int rows)
    {
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT OR REPLACE INTO tree(path, json) VALUES ($p, $j)";
        var p = command.Parameters.Add("$p", SqliteType.Text);
        command.Parameters.AddWithValue("$j", json);
        for (var i = 0; i < rows; i++)
        {
            p.Value = "Leaderboard/" + Interlocked.Increment(ref _row).ToString(CultureInfo.InvariantCulture);
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    /// <summary>A bare HTTP endpoint on loopback (Kestrel, as the service uses) that answers a PUT of a record's size with 200.</summary>
    private sealed class LoopbackEcho : IDisposable
    {
        private readonly WebApplication _app;
        private readonly HttpClient _http;
        private readonly string _body;

        public LoopbackEcho(string body)
        {
            _body = body;
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            _app = builder.Build();
            _app.MapPut("/{**path}", async (HttpRequest request) =>
            {
                using var reader = new StreamReader(request.Body);
                await reader.ReadToEndAsync();
                return Results.Text("null", "application/json");
            });
            _app.StartAsync().GetAwaiter().GetResult();
            var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            BaseUri = new Uri(address);
            _http = new HttpClient { BaseAddress = BaseUri };
            RoundTripMedian(200);
        }

        public Uri BaseUri { get; }

        public double RoundTripMedian(int count)
        {
            var times = new List<double>(count);
            for (var i = 0; i < count; i++)
            {
                var start = Stopwatch.GetTimestamp();
                using var content = new StringContent(_body);
                using var reply = _http.PutAsync("Leaderboard/x.json", content).GetAwaiter().GetResult();
                reply.EnsureSuccessStatusCode();
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            return Median(times);
        }

        public void Dispose()
        {
            _http.Dispose();
            _app.StopAsync().GetAwaiter().GetResult();
            ((IDisposable)_app).Dispose();
        }
    }
}
