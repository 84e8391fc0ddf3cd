using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pillfall.Game.Synth;

/// <summary>Whole-buffer steps: mixing a buffer into another, the echo, the closing fade of one-shots, and the level.</summary>
internal static class Dsp
{
    /// <summary>
    /// Adds the echo of <paramref name="send"/> to <paramref name="mix"/>; <paramref name="line"/> is scratch of the
    /// same length. The line holds what circulates, input plus damped feedback, and the mix hears it one delay late.
    /// With <paramref name="periodic"/> the buffers are one turn of an endless loop: a first pass over the end fills
    /// the line there, and the second pass feeds that into the start, so the repeats carry across the loop point.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddEcho(float[] send, float[] line, float[] mix, Echo echo, int delay, int sampleRate, bool periodic)
    {
        int length = send.Length;
        if (delay <= 0 || delay >= length) return;
        float a = ToneFilter.Coefficient(echo.DampingHz, sampleRate);
        float damped = 0f;
        Array.Clear(line);
        // Only the stretch of the end that is still audible once its repeats have faded below a millionth matters.
        int repeats = echo.Feedback <= 0f ? 1 : (int)Math.Ceiling(Math.Log(1e-6) / Math.Log(Math.Min(echo.Feedback, 0.99f)));
        int settleFrom = Math.Max(0, length - (repeats + 1) * delay);
        for (int pass = periodic ? 0 : 1; pass < 2; pass++)
        {
            for (int i = pass == 0 ? settleFrom : 0; i < length; i++)
            {
                int from = i - delay;
                float back;
                if (from >= 0) back = line[from];
                else back = periodic ? line[from + length] : 0f;
                damped += a * (back - damped);
                line[i] = send[i] + echo.Feedback * damped;
            }
        }
        for (int i = 0; i < length; i++)
        {
            int from = i - delay;
            if (from >= 0) mix[i] += echo.Level * line[from];
            else if (periodic) mix[i] += echo.Level * line[from + length];
        }
    }

    /// <summary>Adds <paramref name="source"/> times <paramref name="gain"/> into <paramref name="target"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixInto(Span<float> target, ReadOnlySpan<float> source, float gain)
    {
        int count = Math.Min(target.Length, source.Length);
        int j = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; j <= count - Vector<float>.Count; j += Vector<float>.Count)
                (new Vector<float>(target[j..]) + new Vector<float>(source[j..]) * gain).CopyTo(target[j..]);
        }
        for (; j < count; j++) target[j] += source[j] * gain;
    }

    public static void FadeOut(float[] buffer, int samples)
    {
        samples = Math.Min(samples, buffer.Length);
        int start = buffer.Length - samples;
        for (int i = 0; i < samples; i++)
            buffer[start + i] *= 1f - (i + 1f) / samples;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        int i = 0;
        float peak = 0f;
        if (Vector.IsHardwareAccelerated && buffer.Length >= Vector<float>.Count)
        {
            var peaks = Vector<float>.Zero;
            for (; i <= buffer.Length - Vector<float>.Count; i += Vector<float>.Count)
                peaks = Vector.Max(peaks, Vector.Abs(new Vector<float>(buffer[i..])));
            for (int lane = 0; lane < Vector<float>.Count; lane++) peak = Math.Max(peak, peaks[lane]);
        }
        for (; i < buffer.Length; i++) peak = Math.Max(peak, MathF.Abs(buffer[i]));
        return peak;
    }

    /// <summary>Scales the buffer so its highest peak sits at <paramref name="peakDb"/> dBFS.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(float[] buffer, float peakDb)
    {
        float peak = Peak(buffer);
        if (peak <= 0f) return;
        float scale = MathF.Pow(10f, peakDb / 20f) / peak;
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i <= buffer.Length - Vector<float>.Count; i += Vector<float>.Count)
                (new Vector<float>(buffer, i) * scale).CopyTo(buffer, i);
        }
        for (; i < buffer.Length; i++) buffer[i] *= scale;
    }
}
