using System.Runtime.CompilerServices;

namespace Pillfall.Game.Synth;

/// <summary>
/// Renders one note, through the filter it is given (a copy at rest, so each note's filter starts from silence), adding it times <c>gain</c> to a target buffer and
/// times <c>sendGain</c> to the echo's input. In a looping buffer the note's tail runs past the end into the start,
/// so a release that crosses the loop point is heard where the loop comes round again. Pitch movement (drop, slide,
/// vibrato) is worked out once per short block, the envelope and the wave per sample; nothing is allocated.
/// </summary>
internal static class Voice
{
    private const int Block = 64;

    // About -80 dBFS: a tail this quiet is cut off, which nobody hears and which saves most of the work of pads.
    private const float Inaudible = 1e-4f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Render(
        float[] target, float gain, float[]? send, float sendGain, ToneFilter filter,
        Instrument instrument, bool wrap, int start, int gate, Note note, uint seed, int sampleRate)
    {
        int length = target.Length;
        if (length == 0) return;
        if (start >= length)
        {
            if (!wrap) return;
            start %= length;
        }
        float rate = sampleRate;
        int total = gate + (int)(instrument.Envelope.Tail * rate) + 1;
        total = Math.Min(total, wrap ? length : length - start);
        var envelope = new EnvelopeGenerator(instrument.Envelope, rate);

        float baseFrequency = 440f * MathF.Pow(2f, (note.Pitch - 69f) / 12f);
        float drop = MathF.Pow(2f, instrument.PitchDrop / 12f) - 1f;
        float dropFactor = MathF.Exp(-Block / (Math.Max(instrument.PitchDropTime, 0.0005f) * rate));
        float slide = 1f;
        float slidePerSample = gate > 0 && note.Slide != 0f ? note.Slide / 12f / gate : 0f;

        float vibratoDepth = MathF.Pow(2f, instrument.VibratoDepth / 12f) - 1f;
        float vibratoStep = instrument.VibratoRate * Block / rate;
        int vibratoStart = (int)(instrument.VibratoDelay * rate);
        float vibratoFadeStep = Block / (0.15f * rate);
        float vibratoPhase = 0f;
        float vibratoAmount = 0f;

        Waveform waveform = instrument.Waveform;
        float duty = Math.Clamp(instrument.Duty, 0.01f, 0.99f);
        float amplitude = instrument.Volume * note.Velocity;
        uint random = seed == 0 ? 0x9E3779B9u : seed;
        float noise = Oscillator.NextNoise(ref random);
        // A triangle starting a quarter cycle in starts at zero, so note-on makes no step.
        float phase = waveform == Waveform.Triangle ? 0.25f : 0f;

        Span<float> gains = stackalloc float[Block];
        Span<float> wave = stackalloc float[Block];
        int index = start;
        int i = 0;
        while (i < total)
        {
            int count = Math.Min(Math.Min(Block, total - i), length - index);

            float frequency = baseFrequency * (1f + drop) * slide;
            drop *= dropFactor;
            if (slidePerSample != 0f && i < gate)
                slide = MathF.Pow(2f, slidePerSample * Math.Min(gate, i + count));
            if (vibratoDepth > 0f && i >= vibratoStart)
            {
                vibratoAmount = Math.Min(1f, vibratoAmount + vibratoFadeStep);
                vibratoPhase += vibratoStep;
                if (vibratoPhase >= 1f) vibratoPhase -= 1f;
                frequency *= 1f + vibratoDepth * vibratoAmount * (4f * MathF.Abs(vibratoPhase - 0.5f) - 1f);
            }
            float dt = frequency / rate;

            Span<float> blockGains = gains[..count];
            envelope.Fill(blockGains, i, gate, amplitude);
            Span<float> blockWave = wave[..count];
            phase = waveform switch
            {
                Waveform.Pulse => Oscillator.WritePulse(blockWave, blockGains, phase, dt, duty),
                Waveform.Triangle => Oscillator.WriteTriangle(blockWave, blockGains, phase, dt),
                Waveform.Sine => Oscillator.WriteSine(blockWave, blockGains, phase, dt),
                _ => Oscillator.WriteNoise(blockWave, blockGains, phase, dt, ref random, ref noise),
            };
            if (filter.IsActive) filter.Process(blockWave);
            Dsp.MixInto(target.AsSpan(index, count), blockWave, gain);
            if (send is not null && sendGain != 0f) Dsp.MixInto(send.AsSpan(index, count), blockWave, sendGain);

            i += count;
            index += count;
            if (index == length) index = 0;
            if (i >= gate && envelope.Level * amplitude < Inaudible) break;
        }
    }
}
