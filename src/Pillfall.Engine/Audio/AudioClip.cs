namespace Pillfall.Engine.Audio;

/// <summary>
/// A named piece of sound as mono 16-bit PCM. Clips are made by code at start-up, so nothing here knows
/// about files; the audio backend hands the samples to the device as they are. They are kept once, at
/// half the size of floats, which is more resolution than the mix on the way out has anyway.
/// </summary>
public sealed class AudioClip
{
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
        Pcm16 = pcm16;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>The samples, signed 16-bit; shared, not copied, so nobody may write to them.</summary>
    public short[] Pcm16 { get; }

    public int SampleRate { get; }

    public int SampleCount => Pcm16.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Pcm16.Length / SampleRate;

    /// <summary>A float copy of the samples in [-1, 1], made on each call (for analysis; playing needs none).</summary>
    public float[] ReadSamples()
    {
        var samples = new float[Pcm16.Length];
        for (var i = 0; i < samples.Length; i++) samples[i] = Pcm16[i] / 32767f;
        return samples;
    }

    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            var s = samples[i];
            // A value that is not a number is a fault of whatever made it, not a sound to play.
            if (!float.IsFinite(s)) throw new ArgumentException($"sample {i} is {s}, not a finite value", nameof(samples));
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
        }
        return pcm;
    }
}
