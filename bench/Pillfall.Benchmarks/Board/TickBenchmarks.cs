using BenchmarkDotNet.Attributes;
using Pillfall.Engine.Platform;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Benchmarks.Board;

/// <summary>
/// One tick of a full board, on the round alone (no scene): the loose-half scan and the line search over every
/// cell, then either the active pill's drop or a stack of loose halves falling.
/// </summary>
[MemoryDiagnoser]
public class TickBenchmarks
{
    private const int FullRows = 12;

    private Round _round = null!;
    private PillMotion _pill = null!;
    private readonly List<RoundPiece> _stack = new();
    private float _now;

    [GlobalSetup]
    public void Setup()
    {
        GameColor[] colors = [GameColor.RED, GameColor.BLUE, GameColor.YELLOW];
        _round = new Round(new EngineRandom(1), 0, Difficulty.MID, 8, 16, colors, colors);

        // Rows 0..11 full: viruses and lying pills in colours that never line up four (each step along a
        // row or a column changes the colour). Column 7 is left open under four loose halves for the
        // gravity case.
        for (var y = 0; y < FullRows; y++)
            for (var x = 0; x < 7; x += 2)
            {
                if ((x / 2 + y) % 2 == 0 || x == 6)
                {
                    _round.PutVirus(ColorAt(x, y), x, y);
                    if (x + 1 < 7) _round.PutVirus(ColorAt(x + 1, y), x + 1, y);
                }
                else
                {
                    _round.PutPill((x, y), (x + 1, y), ColorAt(x, y), ColorAt(x + 1, y), settled: true);
                }
            }
        PutStack(8);

        var (main, secondary) = _round.PutPill((3, 15), (4, 15), GameColor.RED, GameColor.BLUE, settled: false);
        _pill = _round.PutActive(main, secondary);
        if (_round.FindMatches().Count != 0) throw new InvalidOperationException("the benchmark board must not hold a line");
    }

    [Benchmark]
    public void PillDrop()
    {
        // Lift the pill back before it would land, so every tick is a plain drop.
        if (_pill.Main.Y <= FullRows) _pill.MoveBy(0, 15 - _pill.Main.Y);
        // The stack stays parked on row 0 of column 7, so the scan finds nothing loose.
        if (_stack[0].Y > 0) RunStackDown();
        _round.TickOnce(_now += 0.5f);
        _round.ClearEvents();
    }

    [Benchmark]
    public int LineSearch() => _round.FindMatches().Count;

    [Benchmark]
    public int LooseScan() => _round.FindLoose().Count;

    [Benchmark]
    public void LooseHalvesFalling()
    {
        if (_stack[0].Y < 1)
        {
            foreach (var half in _stack) _round.TakeOut(half);
            PutStack(8);
        }
        _round.TickOnce(_now += 0.1f);
        _round.ClearEvents();
    }

    private void RunStackDown()
    {
        while (_stack[0].Y > 0) _round.TickOnce(_now += 0.1f);
        _round.ClearEvents();
    }

    // Lone halves in column 7 from row `bottom` upwards, their partners never on the board.
    private void PutStack(int bottom)
    {
        _stack.Clear();
        for (var y = bottom; y < FullRows; y++)
        {
            var (half, partner) = _round.PutPill((7, y), (20, 20), ColorAt(7, y), ColorAt(7, y), settled: true);
            _round.TakeOut(partner);
            _stack.Add(half);
        }
    }

    private static GameColor ColorAt(int x, int y) => (GameColor)((x + 2 * y) % 3);
}
