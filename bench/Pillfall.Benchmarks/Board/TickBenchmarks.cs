using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pillfall.Engine.Hosting;
using Pillfall.Game;
using Pillfall.Game.Board;

namespace Pillfall.Benchmarks.Board;

/// <summary>
/// One tick of a full board: the loose-half scan and the line search over every cell, then either the
/// active pill's drop or a stack of loose halves falling. Steady play must not allocate.
/// </summary>
[MemoryDiagnoser]
public class TickBenchmarks
{
    private const int FullRows = 12;

    private HeadlessHost _host = null!;
    private GameManager _board = null!;
    private PillHolder _pill = null!;
    private readonly List<PillPart> _stack = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new EngineOptions { Seed = 1 }, PillfallGame.Install);
        StateHolder.virusLevel = 0;
        _host.Load("GameScene");
        _host.Frame();
        _board = _host.Engine.Scenes.FindObjectOfType<GameManager>()!;

        // Rows 0..11 full: viruses and lying pills in colours that never line up four (each step along a
        // row or a column changes the colour). Column 7 is left open under four loose halves for the
        // gravity case.
        for (var y = 0; y < FullRows; y++)
            for (var x = 0; x < 7; x += 2)
            {
                if ((x / 2 + y) % 2 == 0 || x == 6)
                {
                    Virus(x, y);
                    if (x + 1 < 7) Virus(x + 1, y);
                }
                else
                {
                    LyingPill(x, y);
                }
            }
        for (var y = 8; y < FullRows; y++) _stack.Add(LoneHalf(7, y));

        _pill = MakePill(3, 15);
        _board.activePillHolder = _pill;
        _pill.SetControllable();
        _board.UpdateLoosePills();
        if (_board.CheckForMatches().Count != 0) throw new InvalidOperationException("the benchmark board must not hold a line");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void PillDrop()
    {
        // Lift the pill back before it would land, so every tick is a plain drop.
        var p = _pill.Transform.LocalPosition;
        if (p.Y <= FullRows) _pill.Transform.LocalPosition = p with { Y = 15 };
        // The stack stays parked on row 0 of column 7, so the scan finds nothing loose.
        if (_stack[0].Transform.Position.Y > 0) SettleStack(0);
        _board.Tick();
    }

    [Benchmark]
    public int LineSearch() => _board.CheckForMatches().Count;

    [Benchmark]
    public int LooseScan()
    {
        _board.UpdateLoosePills();
        return _board.fallingPills.Count;
    }

    [Benchmark]
    public void LooseHalvesFalling()
    {
        if (_stack[0].Transform.Position.Y < 1) SettleStack(8);
        _board.Tick();
    }

    // Puts the stack of lone halves back in column 7 from row `bottom` upwards.
    private void SettleStack(int bottom)
    {
        var g = _board.grid!;
        for (var y = 0; y < _board.height; y++)
            if (g[7, y] is PillPart) g[7, y] = null;
        for (var i = 0; i < _stack.Count; i++)
        {
            _stack[i].Transform.Position = new Vector3(7, bottom + i, 0);
            g[7, bottom + i] = _stack[i];
        }
    }

    private static GameColor ColorAt(int x, int y) => (GameColor)((x + 2 * y) % 3);

    private void Virus(int x, int y)
    {
        var template = _board.viruses.First(t => t.Color == ColorAt(x, y));
        _board.grid![x, y] = template.Instantiate<Virus>(new Vector3(x, y, 0));
        _board.numberOfAliveViruses++;
    }

    private void LyingPill(int x, int y)
    {
        var pill = MakePill(x, y);
        pill.GetMainPillPart()!.gameColor = ColorAt(x, y);
        pill.GetSecondaryPillPart()!.gameColor = ColorAt(x + 1, y);
        _board.AddPillPartToGrid(pill.GetMainPillPart()!);
        _board.AddPillPartToGrid(pill.GetSecondaryPillPart()!);
    }

    private PillPart LoneHalf(int x, int y)
    {
        var pill = MakePill(x, y);
        var half = pill.GetMainPillPart()!;
        half.gameColor = ColorAt(x, y);
        half.SetSingle();
        // Its partner is only parked out of the way: off the board, never in the grid.
        pill.GetSecondaryPillPart()!.Transform.Position = new Vector3(20, 20, 0);
        _board.AddPillPartToGrid(half);
        return half;
    }

    private PillHolder MakePill(int x, int y)
    {
        var pill = _board.pillHolder!.Instantiate(new Vector3(x, y, 0)).GetComponent<PillHolder>()!;
        pill.gameManager = _board;
        pill.MakeHalves();
        return pill;
    }
}
