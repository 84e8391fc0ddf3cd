using System.Net.Http;
using BenchmarkDotNet.Attributes;

namespace Pillfall.Benchmarks.RealtimeDb;

/// <summary>
/// A GET of the whole leaderboard table of 100,000 records over loopback HTTP: the time, what the process
/// allocates, and its peak resident memory above idle. The client reads the answer into a small buffer and
/// drops it, so what the figures show is the service's cost. Sixteen at once is what a crowd of readers does.
/// </summary>
[Config(typeof(PeakMemoryColumn.Config))]
[MedianColumn]
[MemoryDiagnoser]
public class WholeTableReadBenchmark
{
    private LeaderboardServer _server = null!;

    [GlobalSetup]
    public void Setup()
    {
        _server = LeaderboardServer.StartAsync(100_000).GetAwaiter().GetResult();
        var length = ReadAsync().GetAwaiter().GetResult();
        if (length < 100_000 * 100)
        {
            throw new InvalidOperationException($"The whole table answered only {length} bytes.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _server.DisposeAsync().AsTask().GetAwaiter().GetResult();

    [IterationSetup]
    public void StartPeak() => PeakMemory.Reset();

    [IterationCleanup(Target = nameof(OneReader))]
    public void RecordOne() => PeakMemory.Record(nameof(OneReader));

    [IterationCleanup(Target = nameof(SixteenReaders))]
    public void RecordSixteen() => PeakMemory.Record(nameof(SixteenReaders));

    [Benchmark]
    public Task<long> OneReader() => ReadAsync();

    [Benchmark]
    public Task<long[]> SixteenReaders() => Task.WhenAll(Enumerable.Range(0, 16).Select(_ => ReadAsync()));

    private async Task<long> ReadAsync()
    {
        using var reply = await _server.Http.GetAsync("Leaderboard.json", HttpCompletionOption.ResponseHeadersRead);
        reply.EnsureSuccessStatusCode();
        await using var body = await reply.Content.ReadAsStreamAsync();
        var buffer = new byte[16 * 1024];
        long total = 0;
        int read;
        while ((read = await body.ReadAsync(buffer)) > 0)
        {
            total += read;
        }
        return total;
    }
}
