namespace Pillfall.Game.Synth;

/// <summary>One voice's sound: oscillator, envelope and pitch movement. Notes played on it only add pitch and velocity.</summary>
public sealed record Instrument
{
    public Waveform Waveform { get; init; } = Waveform.Pulse;

    /// <summary>Fraction of the pulse cycle that is high (0.5 is square; 0.125 thin and nasal).</summary>
    public float Duty { get; init; } = 0.5f;

    public Envelope Envelope { get; init; } = new(0.005f, 0.2f, 0.6f, 0.1f);

    public float Volume { get; init; } = 0.5f;

    /// <summary>Vibrato depth in semitones, its rate in Hz, and the delay after note-on before it fades in.</summary>
    public float VibratoDepth { get; init; }
    public float VibratoRate { get; init; } = 5f;
    public float VibratoDelay { get; init; } = 0.2f;

    /// <summary>The note starts this many semitones above its pitch and falls back with <see cref="PitchDropTime"/>
    /// as time constant: the body of kicks, toms and blips.</summary>
    public float PitchDrop { get; init; }
    public float PitchDropTime { get; init; } = 0.02f;
}
