using BenchmarkDotNet.Attributes;
using Pillfall.Engine.Audio;
using Pillfall.Game.Sound;

namespace Pillfall.Benchmarks.Music;

/// <summary>
/// What making the game's sound costs at start-up: every clip the way the game makes them (each on its own worker),
/// and the longest piece alone on one thread, which bounds how soon all clips can be ready.
/// </summary>
[MemoryDiagnoser]
public class ClipRenderingBenchmarks
{
    [Benchmark(Description = "all clips, in parallel")]
    public IReadOnlyList<AudioClip> RenderAll() => GameClips.RenderAll();

    [Benchmark(Description = "one clip on one thread")]
    [Arguments("background")]
    [Arguments("backgroundorigin")]
    [Arguments("win")]
    public AudioClip RenderOne(string name) => GameClips.Render(name);
}
