using BenchmarkDotNet.Attributes;

namespace Pillfall.Benchmarks.RealtimeDb;

/// <summary>The leaderboard screen's query on a table of 100,000 records, over loopback HTTP. Target: median under 2 ms.</summary>
// Tiered compilation needs a few rounds before the steady state, which is what a long-running service sees.
[SimpleJob(launchCount: 1, warmupCount: 8, iterationCount: 10)]
[MedianColumn]
[MemoryDiagnoser]
public class RankingQueryBenchmark
{
    private LeaderboardServer _server = null!;

    [GlobalSetup]
    public void Setup()
    {
        _server = LeaderboardServer.StartAsync(100_000).GetAwaiter().GetResult();
        if (!Ranking().GetAwaiter().GetResult().Contains("Level_Easy", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("The ranking query answered no records.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [Benchmark]
    public Task<string> Ranking() => _server.Http.GetStringAsync("Leaderboard.json?orderBy=%22Level_Easy%22&limitToLast=50");
}
