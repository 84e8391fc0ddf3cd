using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Timing;
using Pillfall.Engine.Tweening;

namespace Pillfall.Benchmarks.Engine;

/// <summary>
/// One headless frame of a busy scene: 500 sprites, 50 live routines, 50 pending timers (each re-arms
/// itself when it fires) and 50 endless tweens. The budget is 0.5 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmark
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        new SceneObject("Main Camera").AddComponent<Camera>().OrthographicSize = 10;
        var image = new Image(32, 32);
        var sprite = new Sprite(image, 32);
        for (var i = 0; i < 500; i++)
        {
            var piece = new SceneObject("Piece " + i);
            piece.Transform.Position = new Vector3(i % 25 - 12, i / 25 - 10, 0);
            var r = piece.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = i % 3;
        }
        for (var i = 0; i < 50; i++)
        {
            var owner = new SceneObject("Worker " + i).AddComponent<Worker>();
            owner.StartRoutine(Loop(i));
            Arm(owner, 0.05f + i * 0.001f);
            owner.Transform.TweenPosition(new Vector3(i, 5, 0), 1 + i * 0.01f).SetEase(Ease.InOutSine).PingPong();
        }
        _host.Frames(120);
    }

    private static IEnumerator<Wait> Loop(int i)
    {
        var n = 0;
        while (true)
        {
            n += i;
            yield return i % 2 == 0 ? Wait.NextFrame : Wait.Seconds(0.05f);
        }
    }

    private static void Arm(Component owner, float seconds) => owner.After(seconds, () => Arm(owner, seconds));

    [Benchmark]
    public void Frame() => _host.Frame();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
