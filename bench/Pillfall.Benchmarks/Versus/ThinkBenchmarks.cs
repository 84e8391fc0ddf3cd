using BenchmarkDotNet.Attributes;
using Pillfall.Engine.Platform;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Versus.Computer;

namespace Pillfall.Benchmarks.Versus;

/// <summary>
/// The computer's think for one pill: the walk over every reachable place and the trial of each on a copy of the
/// board. On a fresh level-20 bottle, and on the same bottle after the hard computer has played 25 pills into it
/// (a taller, more broken stack, so more places and more falling in each trial).
/// </summary>
[MemoryDiagnoser]
public class ThinkBenchmarks
{
    private Round _round = null!;
    private ComputerPlayer _player = null!;

    [Params(0, 25)]
    public int PillsPlayed { get; set; }

    [Params(ComputerStrength.Easy, ComputerStrength.Hard)]
    public ComputerStrength Strength { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameColor[] colors = [GameColor.RED, GameColor.BLUE, GameColor.YELLOW];
        _round = new Round(new EngineRandom(20), 20, Difficulty.MID, 8, 16, colors, colors);
        var hand = new ComputerPlayer(ComputerStrength.Hard, 1);
        var pills = 0;
        while (!_round.Ended)
        {
            foreach (var e in _round.Step(hand.Next(_round), 1 / 60f))
                if (e.Kind == RoundEventKind.PillEntered) pills++;
            if (pills > PillsPlayed && _round.Active is { Controllable: true }) break;
        }
        if (_round.Active is null) throw new InvalidOperationException("the benchmark round ended before its pill came in");
        _player = new ComputerPlayer(Strength, 2);
        _player.Think(_round);
    }

    [Benchmark]
    public PillState Think() => _player.Think(_round);
}
