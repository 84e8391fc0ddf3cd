using System.Runtime.CompilerServices;

namespace Pillfall.Game.Synth;

/// <summary>
/// A track's gentle tone shaping: an optional one-pole high-pass, then zero to two one-pole low-pass stages
/// (6 dB per octave each). The filters are linear, so filtering each note and summing is the same as filtering
/// the summed track; the song picks whichever touches fewer samples.
/// </summary>
internal struct ToneFilter
{
    private readonly float highPass;
    private readonly float lowPass;
    private readonly int lowPoles;
    private float highState;
    private float lowState1;
    private float lowState2;

    public ToneFilter(Track track, float sampleRate)
    {
        highPass = track.HighPassHz > 0f ? Coefficient(track.HighPassHz, sampleRate) : 0f;
        lowPass = track.LowPassHz > 0f ? Coefficient(track.LowPassHz, sampleRate) : 0f;
        lowPoles = track.LowPassHz > 0f ? Math.Clamp(track.LowPassPoles, 1, 2) : 0;
    }

    public bool IsActive => highPass > 0f || lowPoles > 0;

    /// <summary>
    /// Brings the filter to the state it has on coming round from the end of a loop to its start, by running
    /// through the loop's last stretch: anything older has faded below a millionth.
    /// </summary>
    public void Settle(ReadOnlySpan<float> loop)
    {
        float slowest = Math.Min(highPass > 0f ? highPass : 1f, lowPoles > 0 ? lowPass : 1f);
        int memory = slowest >= 1f ? 1 : (int)Math.Ceiling(Math.Log(1e-6) / Math.Log(1.0 - slowest)) * (1 + lowPoles);
        float[] end = loop[Math.Max(0, loop.Length - memory)..].ToArray();
        Process(end);
    }

    /// <summary>One-pole smoothing factor for a corner frequency.</summary>
    public static float Coefficient(float cornerHz, float sampleRate) =>
        1f - MathF.Exp(-2f * MathF.PI * Math.Min(cornerHz, sampleRate * 0.45f) / sampleRate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> block)
    {
        if (highPass > 0f)
        {
            float a = highPass, y = highState;
            for (int i = 0; i < block.Length; i++)
            {
                y += a * (block[i] - y);
                block[i] -= y;
            }
            highState = y;
        }
        if (lowPoles == 2)
        {
            float a = lowPass, y1 = lowState1, y2 = lowState2;
            for (int i = 0; i < block.Length; i++)
            {
                y1 += a * (block[i] - y1);
                y2 += a * (y1 - y2);
                block[i] = y2;
            }
            lowState1 = y1;
            lowState2 = y2;
        }
        else if (lowPoles == 1)
        {
            float a = lowPass, y = lowState1;
            for (int i = 0; i < block.Length; i++)
            {
                y += a * (block[i] - y);
                block[i] = y;
            }
            lowState1 = y;
        }
    }
}
