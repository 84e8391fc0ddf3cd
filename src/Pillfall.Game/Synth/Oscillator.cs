using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pillfall.Game.Synth;

/// <summary>
/// The waves, each writing a block of samples (times per-sample gains) into a buffer and returning the phase
/// (0 to 1) to carry into the next block. Within a block the pitch is fixed, so every sample's phase is worked
/// out from the block's start and none waits on the one before.
/// </summary>
internal static class Oscillator
{
    private const float TwoPi = MathF.PI * 2f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float WritePulse(Span<float> target, ReadOnlySpan<float> gains, float phase, float dt, float duty)
    {
        int count = Math.Min(target.Length, gains.Length);
        float offset = 2f * duty - 1f;
        int j = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var one = Vector<float>.One;
            var step = new Vector<float>(dt);
            var dutyV = new Vector<float>(duty);
            var offsetV = new Vector<float>(offset);
            var inverseDt = new Vector<float>(1f / dt);
            for (; j <= count - Vector<float>.Count; j += Vector<float>.Count)
            {
                Vector<float> p = new Vector<float>(phase + j * dt) + Vector<float>.Indices * step;
                p -= Vector.Floor(p);
                Vector<float> sample = Vector.ConditionalSelect(Vector.LessThan(p, dutyV), one, -one);
                Vector<float> fall = p - dutyV;
                fall += Vector.ConditionalSelect(Vector.LessThan(fall, Vector<float>.Zero), one, Vector<float>.Zero);
                sample += PolyBlep(p, step, inverseDt) - PolyBlep(fall, step, inverseDt) - offsetV;
                (sample * new Vector<float>(gains[j..])).CopyTo(target[j..]);
            }
        }
        for (; j < count; j++)
        {
            float p = phase + j * dt;
            p -= MathF.Floor(p);
            float sample = p < duty ? 1f : -1f;
            float fall = p - duty;
            if (fall < 0f) fall += 1f;
            sample += PolyBlep(p, dt) - PolyBlep(fall, dt) - offset;
            target[j] = sample * gains[j];
        }
        return Next(phase, dt, count);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float WriteTriangle(Span<float> target, ReadOnlySpan<float> gains, float phase, float dt)
    {
        int count = Math.Min(target.Length, gains.Length);
        int j = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var step = new Vector<float>(dt);
            var half = new Vector<float>(0.5f);
            var four = new Vector<float>(4f);
            for (; j <= count - Vector<float>.Count; j += Vector<float>.Count)
            {
                Vector<float> p = new Vector<float>(phase + j * dt) + Vector<float>.Indices * step;
                p -= Vector.Floor(p);
                ((four * Vector.Abs(p - half) - Vector<float>.One) * new Vector<float>(gains[j..])).CopyTo(target[j..]);
            }
        }
        for (; j < count; j++)
        {
            float p = phase + j * dt;
            p -= MathF.Floor(p);
            target[j] = (4f * MathF.Abs(p - 0.5f) - 1f) * gains[j];
        }
        return Next(phase, dt, count);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float WriteSine(Span<float> target, ReadOnlySpan<float> gains, float phase, float dt)
    {
        float at = 0f;
        for (int j = 0; j < target.Length && j < gains.Length; j++, at += 1f)
            target[j] = MathF.Sin(TwoPi * (phase + at * dt)) * gains[j];
        return Next(phase, dt, target.Length);
    }

    /// <summary>Sample-and-hold noise: a new random value each time the phase comes round.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float WriteNoise(Span<float> target, ReadOnlySpan<float> gains, float phase, float dt, ref uint random, ref float held)
    {
        float value = held;
        for (int j = 0; j < target.Length && j < gains.Length; j++)
        {
            target[j] = value * gains[j];
            phase += dt;
            if (phase >= 1f)
            {
                phase -= MathF.Floor(phase);
                value = NextNoise(ref random);
            }
        }
        held = value;
        return phase;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Next(float phase, float dt, int samples)
    {
        float p = phase + samples * dt;
        return p - MathF.Floor(p);
    }

    // Rounds off the jumps of the pulse so its upper harmonics do not fold back as hiss.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector<float> PolyBlep(Vector<float> t, Vector<float> dt, Vector<float> inverseDt)
    {
        Vector<float> rising = t * inverseDt;
        Vector<float> risingBlep = rising + rising - rising * rising - Vector<float>.One;
        Vector<float> falling = (t - Vector<float>.One) * inverseDt;
        Vector<float> fallingBlep = falling * falling + falling + falling + Vector<float>.One;
        return Vector.ConditionalSelect(
            Vector.LessThan(t, dt),
            risingBlep,
            Vector.ConditionalSelect(Vector.GreaterThan(t, Vector<float>.One - dt), fallingBlep, Vector<float>.Zero));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
