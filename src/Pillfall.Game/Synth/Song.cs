using System.Runtime.CompilerServices;

namespace Pillfall.Game.Synth;

/// <summary>
/// A step sequencer's score: tracks of notes on a grid of <see cref="StepsPerBeat"/> steps a beat at
/// <see cref="Tempo"/> beats a minute, mixed to one mono buffer with an optional echo and peak-normalised.
/// A looping song renders exactly <see cref="LengthSteps"/> steps and wraps every tail and echo round to the
/// start; a one-shot song renders its steps plus <see cref="TailSeconds"/> and fades out at the very end.
/// </summary>
public sealed class Song
{
    private readonly List<Track> tracks = [];

    public Song(float tempo, int lengthSteps, int stepsPerBeat = 4)
    {
        if (tempo <= 0f) throw new ArgumentOutOfRangeException(nameof(tempo));
        if (lengthSteps <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSteps));
        if (stepsPerBeat <= 0) throw new ArgumentOutOfRangeException(nameof(stepsPerBeat));
        Tempo = tempo;
        LengthSteps = lengthSteps;
        StepsPerBeat = stepsPerBeat;
    }

    public float Tempo { get; }
    public int LengthSteps { get; }
    public int StepsPerBeat { get; }

    public bool Loop { get; init; }

    /// <summary>How late the off-beat eighth notes come, as a fraction of a step (0 is straight time).</summary>
    public float Swing { get; init; }

    public float TailSeconds { get; init; } = 0.3f;

    public Echo? Echo { get; init; }

    /// <summary>Where the loudest peak is put, in dBFS; null leaves the mix at the level the tracks make.</summary>
    public float? PeakDb { get; init; } = -1.5f;

    public IReadOnlyList<Track> Tracks => tracks;

    public Song Add(Track track)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (Loop)
        {
            foreach (Note note in track.Notes)
                if (note.Step < 0 || note.Step >= LengthSteps)
                    throw new ArgumentException($"A note at step {note.Step} lies outside the {LengthSteps}-step loop.", nameof(track));
        }
        tracks.Add(track);
        return this;
    }

    public double SamplesPerStep(int sampleRate) => sampleRate * 60.0 / (Tempo * StepsPerBeat);

    /// <summary>
    /// Renders the mix on the calling thread; clips render side by side elsewhere (see <see cref="ClipLibrary"/>).
    /// A filtered track whose notes overlap a lot is rendered into a scratch buffer and filtered once as a whole;
    /// one whose notes are short and sparse (drums) is filtered note by note, which touches fewer samples.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] Render(int sampleRate = Engine.Audio.AudioClip.DefaultSampleRate)
    {
        double stepLength = SamplesPerStep(sampleRate);
        int body = (int)Math.Round(LengthSteps * stepLength);
        int length = Loop ? body : body + (int)(TailSeconds * sampleRate);
        var mix = new float[length];
        float[]? send = Echo is null ? null : new float[length];
        float[]? scratch = null;

        for (int t = 0; t < tracks.Count; t++)
        {
            Track track = tracks[t];
            float sendGain = send is null ? 0f : track.Gain * track.EchoSend;
            // A fresh filter, at rest; each note gets its own copy of it when filtered note by note.
            var filter = new ToneFilter(track, sampleRate);
            bool wholeTrack = filter.IsActive && NoteSamples(track, stepLength, sampleRate) > length;
            if (wholeTrack)
            {
                scratch ??= new float[length];
                Array.Clear(scratch);
                RenderNotes(t, scratch, 1f, null, 0f, default, stepLength, sampleRate);
                if (Loop) filter.Settle(scratch);
                filter.Process(scratch);
                Dsp.MixInto(mix, scratch, track.Gain);
                if (send is not null && sendGain != 0f) Dsp.MixInto(send, scratch, sendGain);
            }
            else
            {
                RenderNotes(t, mix, track.Gain, send, sendGain, filter, stepLength, sampleRate);
            }
        }

        if (send is not null && Echo is { } echo)
        {
            int delay = (int)Math.Round(echo.DelaySteps * stepLength);
            Dsp.AddEcho(send, scratch ?? new float[length], mix, echo, delay, sampleRate, Loop);
        }
        if (!Loop) Dsp.FadeOut(mix, Math.Min(length, sampleRate / 50));
        if (PeakDb is { } peakDb) Dsp.Normalize(mix, peakDb);
        return mix;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenderNotes(
        int trackIndex, float[] target, float gain, float[]? send, float sendGain, ToneFilter filter, double stepLength, int sampleRate)
    {
        Track track = tracks[trackIndex];
        for (int n = 0; n < track.Notes.Count; n++)
        {
            Note note = track.Notes[n];
            int start = StepToSample(note.Step, stepLength);
            int gate = Math.Max(1, StepToSample(note.Step + note.Steps, stepLength) - start);
            uint seed = (uint)(trackIndex + 1) * 0x9E3779B1u ^ (uint)(n + 1) * 0x85EBCA77u;
            Voice.Render(target, gain, send, sendGain, filter, track.Instrument, Loop, start, gate, note, seed, sampleRate);
        }
    }

    // An upper bound of the samples the track's notes cover, counted with overlaps.
    private static double NoteSamples(Track track, double stepLength, int sampleRate)
    {
        double tail = track.Instrument.Envelope.Tail * sampleRate;
        double total = 0;
        foreach (Note note in track.Notes) total += note.Steps * stepLength + tail;
        return total;
    }

    private int StepToSample(int step, double stepLength)
    {
        double at = step * stepLength;
        // Swing delays the second eighth of each beat, which is the middle step of a beat of four.
        if (Swing != 0f && StepsPerBeat % 2 == 0 && step % StepsPerBeat == StepsPerBeat / 2)
            at += Swing * stepLength;
        return (int)Math.Round(at);
    }
}
