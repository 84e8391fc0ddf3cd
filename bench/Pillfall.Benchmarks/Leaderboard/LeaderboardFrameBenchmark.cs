using BenchmarkDotNet.Attributes;
using Pillfall.Engine.Hosting;
using Pillfall.Game;
using Pillfall.Game.Online;
using Pillfall.Game.Scenes;
using Pillfall.Game.Sound;

namespace Pillfall.Benchmarks.Leaderboard;

/// <summary>
/// One headless frame with the leaderboard open over the title screen, fifty rows with flags and
/// painted avatars: standing still, and scrolling a little every frame (each frame re-places the rows
/// and switches the ones leaving the window off). The engine walks every element to the renderer,
/// which draws nothing; a 60 Hz frame has 16.7 ms for all of this and Raylib's share.
/// </summary>
[MemoryDiagnoser]
public class LeaderboardFrameBenchmark
{
    private HeadlessHost _host = null!;
    private LeaderScroll _scroll = null!;
    private float _step = 7;

    [Params(false, true)]
    public bool Scrolling { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        GameAudio.AllClipsReady.Wait();
        _host = new HeadlessHost(new EngineOptions
        {
            Seed = 1,
            Http = new HttpClient(new RankingReply()),
            Settings = new Settings([new("Database:Url", "http://db.bench")]),
        }, PillfallGame.Install);
        _host.Load(LeaderboardScene.Name);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        LeaderManager? board = null;
        while ((board = _host.Engine.Scenes.FindObjectOfType<LeaderManager>()) is null || board.parentLeader!.Transform.Children.Count(t => t.GameObject.Exists) < 50)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new InvalidOperationException("the leaderboard never filled");
            _host.Frame();
            Thread.Sleep(1);
        }
        _scroll = board.scroll!;
        // Every picture painted and every row placed before measuring.
        for (var i = 0; i < 120; i++) _host.Frame();
    }

    [Benchmark]
    public void Frame()
    {
        if (Scrolling)
        {
            if (_scroll.Offset + _step > _scroll.MaxOffset || _scroll.Offset + _step < 0) _step = -_step;
            _scroll.ScrollBy(_step);
        }
        _host.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
