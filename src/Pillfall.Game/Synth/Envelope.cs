namespace Pillfall.Game.Synth;

/// <summary>
/// Attack is a linear rise in seconds; decay and release are time constants in seconds of an exponential
/// fall (towards <see cref="Sustain"/>, then towards silence), which is how plucked and struck sounds die away.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>How long a note keeps sounding after its gate closes: the release has fallen by 60 dB by then.</summary>
    public float Tail => Release * 6.9f;
}
