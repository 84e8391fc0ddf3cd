using BenchmarkDotNet.Attributes;
using Pillfall.Engine.Hosting;
using Pillfall.Game;
using Pillfall.Game.Board;
using Pillfall.Game.Sound;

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
        GameAudio.AllClipsReady.Wait();
        var height = WindowWidth > 1000 ? 720 : 960;
        _host = new HeadlessHost(new EngineOptions { Seed = 1, Width = WindowWidth, Height = height }, PillfallGame.Install);
        StateHolder.virusLevel = 1;
        _host.Load("GameScene");
        var board = _host.Engine.Scenes.FindObjectOfType<GameManager>()!;
        if (!_host.RunUntil(() => board.gameRunning, 600)) throw new InvalidOperationException("play never started");
        _full = new FullBoard(board);
        _full.Fill();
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
