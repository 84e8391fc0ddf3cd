using BenchmarkDotNet.Attributes;

namespace Pillfall.Benchmarks.RealtimeDb;

/// <summary>
/// Leaderboard PUTs through the rules onto disk, over loopback HTTP. The time per operation is
/// the inverse of the throughput (target: over 2,000 a second, i.e. under 500 us per PUT).
/// Concurrent clients share commits; a lone client waits for one synced commit per PUT.
/// </summary>
// Tiered compilation needs a few rounds before the steady state, which is what a long-running service sees.
[SimpleJob(launchCount: 1, warmupCount: 8, iterationCount: 10)]
[MedianColumn]
public class PutThroughputBenchmark
{
    private LeaderboardServer _server = null!;
    private int _round;

    [GlobalSetup]
    public void Setup() => _server = LeaderboardServer.StartAsync(0).GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Cleanup() => _server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark(OperationsPerInvoke = 64 * 16)]
    public Task SixtyFourClients() => PutsAsync(clients: 64, each: 16);

    [Benchmark(OperationsPerInvoke = 16 * 64)]
    public Task SixteenClients() => PutsAsync(clients: 16, each: 64);

    [Benchmark(OperationsPerInvoke = 100)]
    public Task OneClient() => PutsAsync(clients: 1, each: 100);

    private async Task PutsAsync(int clients, int each)
    {
        var round = Interlocked.Increment(ref _round);
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async client =>
        {
            for (var i = 0; i < each; i++)
            {
                var id = $"r{round}c{client}n{i}";
                using var reply = await _server.PutRecordAsync(id, i, i * 1.5);
                reply.EnsureSuccessStatusCode();
            }
        }));
    }
}
