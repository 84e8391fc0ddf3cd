using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pillfall.Game.Synth;

/// <summary>
/// The running state of one note's <see cref="Envelope"/>, advanced a block of samples at a time. Decay and
/// release are exponential, so within a stage each sample's level is the stage's starting distance from its floor
/// times a power of the fall factor: a vector of those powers does several samples at once.
/// </summary>
internal struct EnvelopeGenerator
{
    private const float MinAttack = 0.0015f;

    private readonly float attackStep;
    private readonly float decayFactor;
    private readonly float releaseFactor;
    private readonly float sustain;
    private readonly Vector<float> decayPowers;
    private readonly Vector<float> releasePowers;
    private readonly float decayStride;
    private readonly float releaseStride;
    private bool attacking;

    public EnvelopeGenerator(Envelope envelope, float sampleRate)
    {
        attackStep = 1f / Math.Max(1f, Math.Max(envelope.Attack, MinAttack) * sampleRate);
        decayFactor = envelope.Decay > 0f ? MathF.Exp(-1f / (envelope.Decay * sampleRate)) : 0f;
        releaseFactor = MathF.Exp(-1f / (Math.Max(envelope.Release, 0.0005f) * sampleRate));
        sustain = envelope.Sustain;
        (decayPowers, decayStride) = Powers(decayFactor);
        (releasePowers, releaseStride) = Powers(releaseFactor);
        attacking = true;
        Level = 0f;
    }

    public float Level { get; private set; }

    /// <summary>Fills <paramref name="gains"/> with the levels of the samples from <paramref name="position"/> on,
    /// times <paramref name="amplitude"/>; the gate closes at sample <paramref name="gate"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Span<float> gains, int position, int gate, float amplitude)
    {
        float level = Level;
        int j = 0;
        while (attacking && j < gains.Length && position + j < gate)
        {
            level += attackStep;
            if (level >= 1f)
            {
                level = 1f;
                attacking = false;
            }
            gains[j++] = level * amplitude;
        }
        int held = Math.Clamp(gate - position, j, gains.Length);
        if (held > j)
        {
            float excess = Fall(gains[j..held], sustain, level - sustain, amplitude, decayPowers, decayStride, decayFactor);
            level = sustain + excess;
            j = held;
        }
        if (j < gains.Length)
            level = Fall(gains[j..], 0f, level, amplitude, releasePowers, releaseStride, releaseFactor);
        Level = level;
    }

    // gains[j] = (floor + excess * factor^(j+1)) * amplitude; returns the excess after the last sample.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Fall(Span<float> gains, float floor, float excess, float amplitude, Vector<float> powers, float stride, float factor)
    {
        int j = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var floors = new Vector<float>(floor);
            for (; j <= gains.Length - Vector<float>.Count; j += Vector<float>.Count)
            {
                ((floors + powers * excess) * amplitude).CopyTo(gains[j..]);
                excess *= stride;
            }
        }
        for (; j < gains.Length; j++)
        {
            excess *= factor;
            gains[j] = (floor + excess) * amplitude;
        }
        return excess;
    }

    private static (Vector<float> Powers, float Stride) Powers(float factor)
    {
        Span<float> powers = stackalloc float[Vector<float>.Count];
        float power = 1f;
        for (int i = 0; i < powers.Length; i++)
        {
            power *= factor;
            powers[i] = power;
        }
        return (new Vector<float>(powers), power);
    }
}
