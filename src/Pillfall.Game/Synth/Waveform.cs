namespace Pillfall.Game.Synth;

public enum Waveform
{
    /// <summary>Square-family wave; <see cref="Instrument.Duty"/> sets how much of each cycle is high.</summary>
    Pulse,
    Triangle,
    Sine,
    /// <summary>Sample-and-hold noise: the note's pitch sets how often a new random value is drawn.</summary>
    Noise,
}
