namespace Pillfall.Engine.Audio;

/// <summary>
/// A named piece of sound as mono 16-bit PCM. Clips are made by code at start-up, so nothing here knows
/// about files; the audio backend hands the samples to the device as they are. They are kept once, at
/// half the size of floats, which is more resolution than the mix on the way out has anyway; a long clip
/// that is streamed (music) can be kept packed instead (<see cref="PackedPcm"/>, about half that again).
/// </summary>
public sealed class AudioClip
{
    private readonly short[]? _pcm16;
    private readonly PackedPcm? _packed;

    public const int DefaultSampleRate = 44100;

    /// <summary>A clip from float samples in [-1, 1] (clamped), stored as 16-bit; a sample that is not finite is refused.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
        : this(name, ToPcm16(samples ?? throw new ArgumentNullException(nameof(samples))), sampleRate)
    {
    }

    public AudioClip(string name, short[] pcm16, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(pcm16);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        _pcm16 = pcm16;
        SampleRate = sampleRate;
    }

    private AudioClip(string name, PackedPcm packed, int sampleRate)
    {
        Name = name;
        _packed = packed;
        SampleRate = sampleRate;
    }

    /// <summary>A clip from float samples (as the constructor takes them), kept packed: for long clips that are streamed.</summary>
    public static AudioClip Packed(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        return new AudioClip(name, PackedPcm.Pack(samples), sampleRate);
    }

    public string Name { get; }

    public bool IsPacked => _packed is not null;

    /// <summary>
    /// The samples, signed 16-bit. A plain clip's own array, shared, not copied, so nobody may write to it; a packed
    /// clip's are decoded into a new array on each call (stream it with <see cref="Read"/> instead).
    /// </summary>
    public short[] Pcm16 => _pcm16 ?? _packed!.ToArray();

    public int SampleRate { get; }

    public int SampleCount => _pcm16?.Length ?? _packed!.Length;

    /// <summary>The bytes the clip's samples take in memory.</summary>
    public int StoredBytes => _pcm16 is not null ? _pcm16.Length * sizeof(short) : _packed!.PackedBytes;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleCount / SampleRate;

    /// <summary>Copies the samples from <paramref name="offset"/> on into <paramref name="destination"/>; returns how many there were.</summary>
    public int Read(int offset, Span<short> destination)
    {
        if (_packed is not null) return _packed.Read(offset, destination);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        var count = Math.Min(destination.Length, Math.Max(0, _pcm16!.Length - offset));
        if (count > 0) _pcm16.AsSpan(offset, count).CopyTo(destination);
        return count;
    }

    /// <summary>A float copy of the samples in [-1, 1], made on each call (for analysis; playing needs none).</summary>
    public float[] ReadSamples()
    {
        var pcm = Pcm16;
        var samples = new float[pcm.Length];
        for (var i = 0; i < samples.Length; i++) samples[i] = pcm[i] / 32767f;
        return samples;
    }

    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        ToPcm16(samples, pcm, 0);
        return pcm;
    }

    /// <summary>Converts <paramref name="samples"/> into <paramref name="pcm"/>; <paramref name="firstIndex"/> is the first one's place in the clip, for the error.</summary>
    internal static void ToPcm16(ReadOnlySpan<float> samples, Span<short> pcm, int firstIndex)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            // A value that is not a number is a fault of whatever made it, not a sound to play.
            if (!float.IsFinite(s)) throw new ArgumentException($"sample {firstIndex + i} is {s}, not a finite value", nameof(samples));
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
        }
    }
}
