using BenchmarkDotNet.Attributes;
using Pillfall.Engine.Hosting;

namespace Pillfall.Benchmarks.Screen;

/// <summary>
/// One headless frame of the game screen with a full board in play: ticks, the falling pill, the HUD,
/// and the engine walking every sprite and UI element to the renderer (which draws nothing). What the
/// desktop frame costs before Raylib and GL get their share; steady play should not allocate.
/// </summary>
[MemoryDiagnoser]
public class GameScreenFrameBenchmark
{
    private HeadlessHost _host = null!;
    private FullBoard _full = null!;

    [Params(540, 1280)]
    public int WindowWidth { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        (_host, _, _full) = FullBoard.InPlay(WindowWidth);
        for (var i = 0; i < 300; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _host.Frame();
        _full.KeepFull();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
