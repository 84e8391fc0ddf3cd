namespace Pillfall.Game.Synth;

/// <summary>Notes played on one instrument, with the track's own filtering and how much of it goes to the echo.</summary>
public sealed class Track
{
    public Track(Instrument instrument, IEnumerable<Note> notes)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        ArgumentNullException.ThrowIfNull(notes);
        Instrument = instrument;
        Notes = notes.ToArray();
    }

    public Instrument Instrument { get; }
    public IReadOnlyList<Note> Notes { get; }

    public float Gain { get; init; } = 1f;

    /// <summary>Low-pass corner in Hz (0 for none) and how many one-pole stages it has (6 dB per octave each).</summary>
    public float LowPassHz { get; init; }
    public int LowPassPoles { get; init; } = 1;

    /// <summary>High-pass corner in Hz (0 for none): keeps hats and snares out of the bass.</summary>
    public float HighPassHz { get; init; }

    public float EchoSend { get; init; }
}
