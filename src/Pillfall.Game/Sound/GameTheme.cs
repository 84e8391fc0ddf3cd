using Pillfall.Game.Synth;

namespace Pillfall.Game.Sound;

/// <summary>
/// "backgroundorigin", the music under play: a bright, driving tune in A minor at 140 beats a minute,
/// twenty-four bars (about 41 s). The tune is stated over Am–F–G–Em–Am–F–Dm–E, comes back varied and higher with
/// sixteenth arpeggios and busier hats, then a broad middle over F–G–Em–Am–Dm–G–C–E7 turns the tune into long
/// notes and its E7 bar walks back down into the top. Thin pulse lead, filtered pulse octave bass, kick, snare
/// (noise over a pitched body) and hats.
/// </summary>
public static class GameTheme
{
    public const string Name = "backgroundorigin";

    private const int Bars = 24;

    private static readonly Instrument Lead = new()
    {
        Waveform = Waveform.Pulse,
        Duty = 0.25f,
        Volume = 0.38f,
        Envelope = new(0.004f, 0.16f, 0.55f, 0.07f),
        VibratoDepth = 0.18f,
        VibratoRate = 5.6f,
        VibratoDelay = 0.16f,
    };

    private static readonly Instrument Arp = new()
    {
        Waveform = Waveform.Pulse,
        Duty = 0.125f,
        Volume = 0.2f,
        Envelope = new(0.002f, 0.06f, 0.08f, 0.04f),
    };

    private static readonly Instrument Bass = new()
    {
        Waveform = Waveform.Pulse,
        Duty = 0.5f,
        Volume = 0.36f,
        Envelope = new(0.003f, 0.12f, 0.5f, 0.035f),
    };

    private static readonly Instrument Kick = new()
    {
        Waveform = Waveform.Sine,
        Volume = 0.62f,
        Envelope = new(0.001f, 0.16f, 0f, 0.05f),
        PitchDrop = 26f,
        PitchDropTime = 0.02f,
    };

    private static readonly Instrument SnareNoise = new()
    {
        Waveform = Waveform.Noise,
        Volume = 0.42f,
        Envelope = new(0.001f, 0.09f, 0f, 0.06f),
    };

    private static readonly Instrument SnareBody = new()
    {
        Waveform = Waveform.Triangle,
        Volume = 0.32f,
        Envelope = new(0.001f, 0.05f, 0f, 0.03f),
        PitchDrop = 7f,
        PitchDropTime = 0.03f,
    };

    private static readonly Instrument Hat = new()
    {
        Waveform = Waveform.Noise,
        Volume = 0.45f,
        Envelope = new(0.001f, 0.022f, 0f, 0.018f),
    };

    private static readonly Instrument OpenHat = new()
    {
        Waveform = Waveform.Noise,
        Volume = 0.3f,
        Envelope = new(0.001f, 0.14f, 0f, 0.08f),
    };

    private const string Melody =
        // A: the tune.
        "A4 - . A4 C5 - E5 - D5 - C5 - B4 - C5 - | A5 - - - G5 - F5 - E5 - - - C5 - . . | " +
        "D5 - . D5 B4 - D5 - G5 - - - F5 - E5 - | E5 - - - B4 - - - G4 - B4 - E5 - D5 - | " +
        "C5 - . C5 E5 - A5 - G5 - E5 - C5 - E5 - | F5 - - - E5 - C5 - A4 - - - C5 - F5 - | " +
        "E5 - D5 - C5 - D5 - F5 - - - A5 - - - | G#5 - - - E5 - - - B4 - - - G#4 - B4 - | " +
        // A': the same opening, then higher and with a new ending that hands over to the middle.
        "A4 - . A4 C5 - E5 - A5 - G5 - E5 - C5 - | A5 - - - C6 - A5 - G5 - F5 - E5 - F5 - | " +
        "G5 - . G5 D5 - B4 - D5 - - - G5 - F5 - | E5 - - - - - - - B4 - D5 - E5 - G5 - | " +
        "A5 - - - G5 - E5 - C5 - - - E5 - A5 - | G5 - F5 - E5 - F5 - A5 - - - - - . . | " +
        "F5 - E5 - D5 - E5 - F5 - - - A5 - G5 - | E5 - - - - - - - . . G#4 - B4 - E5 - | " +
        // B: the broad middle, falling back to the top through E7.
        "A5 - - - - - - - C6 - - - A5 - - - | B5 - - - - - G5 - - - - - D5 - - - | " +
        "G5 - - - - - E5 - - - - - B4 - - - | C5 - - - E5 - A5 - - - - - G5 - - - | " +
        "F5 - - - - - D5 - - - F5 - A5 - - - | G5 - - - - - D5 - - - G5 - B5 - - - | " +
        "C6 - - - B5 - A5 - G5 - - - E5 - - - | G#5 - - - E5 - - - D5 - - - B4 - G#4 - |";

    private static readonly string[] SectionA = ["Am", "F", "G", "Em", "Am", "F", "Dm", "E"];
    private static readonly string[] SectionB = ["F", "G", "Em", "Am", "Dm", "G", "C", "E7"];

    // Bass: low root, its octave and the fifth below that octave.
    private static string BassChord(string chord) => chord switch
    {
        "Am" => "A2 A3 E3",
        "F" => "F2 F3 C3",
        "G" => "G2 G3 D3",
        "Em" => "E2 E3 B2",
        "Dm" => "D2 D3 A2",
        "C" => "C2 C3 G2",
        _ => "E2 E3 B2",
    };

    private static string ArpChord(string chord) => chord switch
    {
        "Am" => "A4 C5 E5",
        "F" => "F4 A4 C5",
        "G" => "G4 B4 D5",
        "Em" => "E4 G4 B4",
        "Dm" => "D4 F4 A4",
        "C" => "C5 E5 G5",
        "E" => "E4 G#4 B4",
        _ => "E4 G#4 D5",
    };

    /// <summary>The music's peak level, 6.5 dB under the effects' usual peak, so the effects stand clearly over the bed.</summary>
    public const float MusicPeakDb = -8f;

    public static Song Build()
    {
        var song = new Song(tempo: 140f, lengthSteps: Bars * Pattern.DefaultStepsPerBar)
        {
            Loop = true,
            // A bed under the effects: its peak far under theirs, so every effect stands clearly over it.
            PeakDb = MusicPeakDb,
            Echo = new Echo(DelaySteps: 3, Feedback: 0.3f, Level: 0.4f, DampingHz: 3500f),
        };
        string[] chords = [.. SectionA, .. SectionA, .. SectionB];

        song.Add(new Track(Lead, Pattern.Parse(Melody)) { LowPassHz = 6000f, LowPassPoles = 2, EchoSend = 0.3f });

        string bass = Pattern.Arpeggiate(chords[..16].Select(BassChord).ToArray(), "0 - . 0 1 - 0 . 0 - . 0 1 - 2 -")
            + Pattern.Arpeggiate(chords[16..].Select(BassChord).ToArray(), "0 - 1 - 0 - 1 - 0 - 1 - 2 - 1 -");
        song.Add(new Track(Bass, Pattern.Parse(bass)) { LowPassHz = 1100f, LowPassPoles = 2 });

        // The arpeggio sits out the first statement so the tune is heard bare, then joins.
        string arp = Pattern.Arpeggiate(chords[8..16].Select(ArpChord).ToArray(), "0 1 2 1 0 1 2 1 0 1 2 1 0 1 2 1")
            + Pattern.Arpeggiate(chords[16..].Select(ArpChord).ToArray(), "0 1 2 0 1 2 0 1 2 0 1 2 0 1 2 1");
        song.Add(new Track(Arp, Pattern.Parse(arp, startStep: 8 * Pattern.DefaultStepsPerBar)) { LowPassHz = 4200f, EchoSend = 0.35f });

        const string kickBar = "X . . . . . x . X . . . . . . .";
        const string kickPush = "X . . . . . x . X . . x . . . .";
        const string snareBar = ". . . . X . . . . . . . X . . .";
        const string snareFill = ". . . . X . . . . . x . X x X X";
        const string hatEighths = "x . X . x . X . x . X . x . X .";
        const string hatSixteenths = "x x X x x x X x x x X x x x X x";
        const string openOnFour = ". . . . . . . . . . . . . . X .";
        string eightBars(string bar, string last) => Pattern.Repeat(bar, 7) + " " + last + " |";

        string kicks = Pattern.Repeat(kickBar + " | " + kickPush, Bars / 2);
        string snares = Pattern.Repeat(eightBars(snareBar, snareFill), 3);
        string hats = Pattern.Repeat(hatEighths, 8) + " " + Pattern.Repeat(hatSixteenths, 8) + " " + Pattern.Repeat(hatEighths, 8);
        song.Add(new Track(Kick, Pattern.Parse(kicks, hitPitch: 33f)));
        song.Add(new Track(SnareNoise, Pattern.Parse(snares, hitPitch: 140f)) { HighPassHz = 900f, LowPassHz = 8000f, EchoSend = 0.12f });
        song.Add(new Track(SnareBody, Pattern.Parse(snares, hitPitch: 55f)));
        song.Add(new Track(Hat, Pattern.Parse(hats, hitPitch: 140f)) { HighPassHz = 7000f });
        song.Add(new Track(OpenHat, Pattern.Parse(Pattern.Repeat(openOnFour, 8), hitPitch: 140f, startStep: 16 * Pattern.DefaultStepsPerBar))
        {
            HighPassHz = 6000f,
        });
        return song;
    }
}
