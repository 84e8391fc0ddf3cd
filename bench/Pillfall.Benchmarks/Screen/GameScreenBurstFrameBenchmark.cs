using BenchmarkDotNet.Attributes;
using Pillfall.Engine.Hosting;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Feedback;

namespace Pillfall.Benchmarks.Screen;

/// <summary>
/// The game screen's frame with a full board in play, as <see cref="GameScreenFrameBenchmark"/>, while bursts of
/// half the board (48 pieces: their pops, flashes and sparks, the points and the chain rising) are in flight all
/// the time: a new one every 20 frames, so three overlap. The pools are filled in the set-up, so a frame should
/// allocate nothing beyond the burst's texts.
/// </summary>
[MemoryDiagnoser]
public class GameScreenBurstFrameBenchmark
{
    private const int Every = 20;

    private HeadlessHost _host = null!;
    private FullBoard _full = null!;
    private BoardFeedback _feedback = null!;
    private readonly HashSet<Square> _pieces = new();
    private int _frame;

    [Params(540, 1280)]
    public int WindowWidth { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (_host, var board, _full) = FullBoard.InPlay(WindowWidth);
        _feedback = board.GetComponent<BoardFeedback>()!;
        for (var x = 0; x < board.width; x++)
            for (var y = 0; y < FullBoard.FullRows / 2; y++)
                if (board.grid![x, y] is { } piece) _pieces.Add(piece);
        for (var i = 0; i < 300; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        if (_frame++ % Every == 0) _feedback.ShowBurst(_pieces, 4800, 2);
        _host.Frame();
        _full.KeepFull();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
