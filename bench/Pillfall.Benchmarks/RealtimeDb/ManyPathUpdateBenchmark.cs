using System.Text;
using BenchmarkDotNet.Attributes;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.Benchmarks.RealtimeDb;

/// <summary>
/// Reading a 1 MB update body of 91,918 paths with no path limit, as a service with its limit lifted would: the
/// paths are filed in a key tree, so the cost grows with the body, not with its square.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
[MedianColumn]
[MemoryDiagnoser]
public class ManyPathUpdateBenchmark
{
    private byte[] _body = [];

    [GlobalSetup]
    public void Setup()
    {
        var text = new StringBuilder("{");
        for (var i = 0; text.Length < 999_980; i++)
        {
            text.Append(i == 0 ? "" : ",").Append("\"p").Append(i).Append("\":0");
        }
        _body = Encoding.UTF8.GetBytes(text.Append('}').ToString());
    }

    [Benchmark]
    public int ReadUpdate() => JsonNodeReader.ReadUpdate(_body, ["Leaderboard", "x"], BodyLimits.None).Count;
}
