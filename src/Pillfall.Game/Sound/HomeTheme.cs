using Pillfall.Game.Synth;

namespace Pillfall.Game.Sound;

/// <summary>
/// "background", the home screen's music: an unhurried tune in D major at 90 beats a minute with a light swing,
/// sixteen bars (about 43 s) in four phrases — statement, answer, a lifted middle over G and F#m, and a return that
/// ends on A7 to lead back into the top. Soft square lead with vibrato and echo, pulse arpeggios, a triangle pad,
/// triangle bass and brushed half-time drums.
/// </summary>
public static class HomeTheme
{
    public const string Name = "background";

    private const int Bars = 16;

    private static readonly Instrument Lead = new()
    {
        Waveform = Waveform.Pulse,
        Duty = 0.5f,
        Volume = 0.34f,
        Envelope = new(0.03f, 0.5f, 0.55f, 0.22f),
        VibratoDepth = 0.16f,
        VibratoRate = 4.8f,
        VibratoDelay = 0.28f,
    };

    private static readonly Instrument Arp = new()
    {
        Waveform = Waveform.Pulse,
        Duty = 0.25f,
        Volume = 0.18f,
        Envelope = new(0.004f, 0.16f, 0.12f, 0.18f),
    };

    private static readonly Instrument Pad = new()
    {
        Waveform = Waveform.Triangle,
        Volume = 0.09f,
        Envelope = new(0.45f, 1.2f, 0.65f, 0.4f),
        VibratoDepth = 0.07f,
        VibratoRate = 3.7f,
        VibratoDelay = 0.4f,
    };

    private static readonly Instrument Bass = new()
    {
        Waveform = Waveform.Triangle,
        Volume = 0.55f,
        Envelope = new(0.006f, 0.6f, 0.6f, 0.12f),
    };

    private static readonly Instrument Kick = new()
    {
        Waveform = Waveform.Sine,
        Volume = 0.42f,
        Envelope = new(0.001f, 0.14f, 0f, 0.05f),
        PitchDrop = 22f,
        PitchDropTime = 0.022f,
    };

    private static readonly Instrument Brush = new()
    {
        Waveform = Waveform.Noise,
        Volume = 0.4f,
        Envelope = new(0.004f, 0.11f, 0f, 0.09f),
    };

    private static readonly Instrument Hat = new()
    {
        Waveform = Waveform.Noise,
        Volume = 0.45f,
        Envelope = new(0.001f, 0.025f, 0f, 0.02f),
    };

    private const string Melody =
        // A: the statement, settling on A.
        "A4 - - - F#4 - A4 - C#5 - - - - - B4 - | A4 - - - - - - - F#4 - - - D4 - E4 - | " +
        "F#4 - - - G4 - B4 - D5 - - - C#5 - B4 - | A4 - - - - - - - - - . . E4 - F#4 - | " +
        // A': the answer, climbing to hand over to the middle.
        "A4 - - - F#4 - A4 - D5 - - - C#5 - A4 - | C#5 - - - - - - - B4 - A4 - F#4 - E4 - | " +
        "D4 - - - G4 - B4 - A4 - - - G4 - F#4 - | E4 - - - - - F#4 - G4 - - - A4 - - - | " +
        // B: long notes up high, the suspension on the A chord resolving.
        "B4 - - - - - - - D5 - - - F#5 - - - | E5 - - - - - - - C#5 - - - A4 - - - | " +
        "B4 - - - - - G4 - A4 - B4 - D5 - - - | D5 - - - - - - - C#5 - - - - - - - | " +
        // A'': the statement again, reaching further and coming to rest on the dominant.
        "A4 - - - F#4 - A4 - C#5 - - - - - E5 - | D5 - - - - - C#5 - B4 - - - A4 - F#4 - | " +
        "G4 - - - B4 - D5 - F#5 - - - E5 - D5 - | E5 - - - - - C#5 - - - - - . . . . |";

    private const string BassLine =
        "D3 - - - - - - - A2 - - - D3 - - - | B2 - - - - - - - F#2 - - - A2 - - - | " +
        "G2 - - - - - - - D3 - - - G2 - - - | A2 - - - - - - - E2 - - - A2 - C#3 - | " +
        "D3 - - - - - - - A2 - - - D3 - - - | F#2 - - - - - - - C#3 - - - F#2 - - - | " +
        "G2 - - - - - - - D3 - - - B2 - - - | E2 - - - - - - - A2 - - - C#3 - - - | " +
        "G2 - - - - - - - D3 - - - G2 - - - | F#2 - - - - - - - C#3 - - - A2 - - - | " +
        "E2 - - - - - - - B2 - - - E3 - - - | A2 - - - - - - - E2 - - - A2 - C#3 - | " +
        "D3 - - - - - - - A2 - - - F#2 - - - | B2 - - - - - - - F#2 - - - D3 - - - | " +
        "G2 - - - - - - - D3 - - - B2 - - - | E2 - - - - - - - A2 - - - C#3 - - - |";

    // Arpeggio chords, two a bar.
    private static readonly string[] HalfBarChords =
    [
        Dmaj7, Dmaj7, Bm7, Bm7, Gmaj7, Gmaj7, A, A,
        Dmaj7, Dmaj7, FSharpM7, FSharpM7, Gmaj7, Gmaj7, Em7, A7,
        Gmaj7, Gmaj7, FSharpM7, FSharpM7, Em7, Em7, Asus4, A,
        Dmaj7, Dmaj7, Bm7, Bm7, Gmaj7, Gmaj7, Em7, A7,
    ];

    private const string Dmaj7 = "D4 F#4 A4 C#5";
    private const string Bm7 = "B3 D4 F#4 A4";
    private const string Gmaj7 = "G3 B3 D4 F#4";
    private const string A = "A3 C#4 E4 A4";
    private const string Asus4 = "A3 D4 E4 A4";
    private const string FSharpM7 = "F#3 A3 C#4 E4";
    private const string Em7 = "E3 G3 B3 D4";
    private const string A7 = "A3 C#4 E4 G4";

    // Pad voicings, one a bar: close three-note shapes under the tune (the A bar of the middle leaves the third
    // out so the melody's suspension can resolve on its own).
    private static readonly string[] PadChords =
    [
        "F#3 A3 C#4", "F#3 A3 D4", "F#3 B3 D4", "E3 A3 C#4",
        "F#3 A3 C#4", "E3 A3 C#4", "F#3 B3 D4", "G3 B3 D4",
        "F#3 B3 D4", "E3 A3 C#4", "D3 G3 B3", "E3 A3 E4",
        "F#3 A3 C#4", "F#3 A3 D4", "F#3 B3 D4", "G3 B3 D4",
    ];

    /// <summary>The music's peak level, 6.5 dB under the effects' usual peak, so the effects stand clearly over the bed.</summary>
    public const float MusicPeakDb = -8f;

    public static Song Build()
    {
        var song = new Song(tempo: 90f, lengthSteps: Bars * Pattern.DefaultStepsPerBar)
        {
            Loop = true,
            // A bed under the effects: its peak far under theirs, so every effect stands clearly over it.
            PeakDb = MusicPeakDb,
            Swing = 0.18f,
            Echo = new Echo(DelaySteps: 3, Feedback: 0.38f, Level: 0.5f, DampingHz: 2400f),
        };

        song.Add(new Track(Lead, Pattern.Parse(Melody)) { LowPassHz = 2600f, LowPassPoles = 2, EchoSend = 0.45f });
        song.Add(new Track(Arp, Pattern.Parse(Pattern.Arpeggiate(HalfBarChords, "0 . 1 . 2 . 3 .", "2 . 3 . 1 . 2 .")))
        {
            LowPassHz = 3200f,
            EchoSend = 0.6f,
        });
        var pad = new List<Note>();
        for (int voice = 0; voice < 3; voice++)
            pad.AddRange(Pattern.Parse(Pattern.Arpeggiate(PadChords, $"{voice} - - - - - - - - - - - - - - -")));
        song.Add(new Track(Pad, pad));
        song.Add(new Track(Bass, Pattern.Parse(BassLine)));

        const string plainKick = "X . . . . . . . . . x . . . . .";
        const string plainBrush = ". . . . . . . . X . . . . . . .";
        const string plainHat = "x . X . x . X . x . X . x . X .";
        const string liftHat = "x . X . x . X x x . X . x . X x";
        string kicks = Pattern.Repeat(plainKick, Bars);
        string brushes = Pattern.Repeat(plainBrush, 7) + " . . . . . . . . X . . . . . x . | "
            + Pattern.Repeat(plainBrush, 7) + " . . . . . . . . X . . . x . x x |";
        string hats = Pattern.Repeat(plainHat, 8) + " " + Pattern.Repeat(liftHat, 4) + " " + Pattern.Repeat(plainHat, 4);
        song.Add(new Track(Kick, Pattern.Parse(kicks, hitPitch: 36f)));
        song.Add(new Track(Brush, Pattern.Parse(brushes, hitPitch: 132f)) { HighPassHz = 500f, LowPassHz = 5200f, EchoSend = 0.1f });
        song.Add(new Track(Hat, Pattern.Parse(hats, hitPitch: 140f)) { HighPassHz = 6500f });
        return song;
    }
}
