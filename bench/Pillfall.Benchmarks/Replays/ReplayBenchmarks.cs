using BenchmarkDotNet.Attributes;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Replays;

namespace Pillfall.Benchmarks.Replays;

/// <summary>
/// Replay files of rounds as a player plays them (<see cref="PlayedRound"/>): their size per minute of play, the
/// time to write and read one, and the time to seek through ten minutes of play, which is how long a seek backwards
/// near the end of a ten-minute replay takes (the viewer plays the round again from its start, with no scene). The
/// played rounds last a minute or two each, so the ten minutes are the rounds of several seeds, each to its end.
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private readonly List<RoundRecording> _tenMinutes = new();
    private RoundRecording _longest = null!;
    private byte[] _file = [];

    [GlobalSetup]
    public void Setup()
    {
        long steps = 0, bytes = 0;
        for (var seed = 1; steps < 10 * 3600; seed++)
        {
            var r = PlayedRound.Record(minutes: 10, seed);
            _tenMinutes.Add(r);
            steps += r.Steps;
            bytes += ReplayCodec.Write(r).Length;
        }
        _longest = _tenMinutes.MaxBy(r => r.Steps)!;
        _file = ReplayCodec.Write(_longest);
        var minutes = steps / 3600.0;
        Console.WriteLine($"// replays: {_tenMinutes.Count} played rounds, {minutes:0.0} min of play, {bytes} bytes = {bytes / minutes:0} bytes per minute; the longest {_longest.Steps / 3600.0:0.00} min in {_file.Length} bytes");
    }

    [Benchmark]
    public int SeekThroughTenMinutes()
    {
        var score = 0;
        foreach (var r in _tenMinutes)
        {
            var player = new ReplayPlayer(r);
            player.RunToEnd();
            score += player.Round.Score;
        }
        return score;
    }

    [Benchmark]
    public int Write() => ReplayCodec.Write(_longest).Length;

    [Benchmark]
    public int Read() => ReplayCodec.TryRead(_file, out var r, out _) ? r.Steps : 0;
}
