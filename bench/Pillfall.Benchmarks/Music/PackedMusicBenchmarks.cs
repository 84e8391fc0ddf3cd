using BenchmarkDotNet.Attributes;
using Pillfall.Engine.Audio;
using Pillfall.Game.Sound;

namespace Pillfall.Benchmarks.Music;

/// <summary>
/// What keeping the music packed costs: packing a whole song once at start-up, and unpacking the chunk a stream
/// refill asks for (one device sub-buffer) while it plays, against copying the same chunk from plain samples.
/// </summary>
[MemoryDiagnoser]
public class PackedMusicBenchmarks
{
    private const int Chunk = 1024;
    private short[] _plain = [];
    private float[] _floats = [];
    private AudioClip _packed = null!;
    private AudioClip _unpacked = null!;
    private readonly short[] _into = new short[Chunk];
    private int _cursor;

    [GlobalSetup]
    public void Setup()
    {
        _packed = GameClips.Render("background");
        _plain = _packed.Pcm16;
        _floats = _plain.Select(s => s / 32767f).ToArray();
        _unpacked = new AudioClip("background", _plain);
    }

    [Benchmark(Description = "pack a song")]
    public PackedPcm Pack() => PackedPcm.Pack(_floats);

    [Benchmark(Description = "refill chunk, packed")]
    public int ReadPacked() => Next(_packed);

    [Benchmark(Baseline = true, Description = "refill chunk, plain")]
    public int ReadPlain() => Next(_unpacked);

    private int Next(AudioClip clip)
    {
        var n = clip.Read(_cursor, _into);
        _cursor = n < Chunk ? 0 : _cursor + n;
        return n;
    }
}
