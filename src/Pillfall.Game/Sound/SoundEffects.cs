using Pillfall.Game.Synth;

namespace Pillfall.Game.Sound;

/// <summary>
/// The game's short sounds, each a tiny one-shot song. The ones heard on every move ("move_brick", "rotate",
/// "click") are brief and sit a few dB under the rest so a fast player is not tired by them.
/// </summary>
public static class SoundEffects
{
    public const string Click = "click";
    public const string MoveBrick = "move_brick";
    public const string Rotate = "rotate";
    public const string MoveFast = "move_fast";
    public const string Burst = "burst";
    public const string Win = "win";
    public const string GameOver = "game_over";
    public const string Warning = "warning";

    public static IReadOnlyList<string> Names { get; } = [Click, MoveBrick, Rotate, MoveFast, Burst, Win, GameOver, Warning];

    public static Song Build(string name) => name switch
    {
        Click => BuildClick(),
        MoveBrick => BuildMoveBrick(),
        Rotate => BuildRotate(),
        MoveFast => BuildMoveFast(),
        Burst => BuildBurst(),
        Win => BuildWin(),
        GameOver => BuildGameOver(),
        Warning => BuildWarning(),
        _ => throw new ArgumentException($"There is no sound effect named \"{name}\".", nameof(name)),
    };

    // Steps of 25 ms: a bright two-note blip with a soft triangle under it.
    private static Song BuildClick()
    {
        var blip = new Instrument { Waveform = Waveform.Pulse, Duty = 0.25f, Volume = 0.5f, Envelope = new(0.001f, 0.03f, 0.2f, 0.02f) };
        var body = new Instrument { Waveform = Waveform.Triangle, Volume = 0.6f, Envelope = new(0.001f, 0.04f, 0f, 0.02f), PitchDrop = 5f };
        return new Song(tempo: 600f, lengthSteps: 2) { TailSeconds = 0.1f, PeakDb = -3f }
            .Add(new Track(blip, [new Note(0, 1, 88f), new Note(1, 1, 95f, 0.8f)]) { LowPassHz = 7000f })
            .Add(new Track(body, [new Note(0, 1, 76f)]));
    }

    // A dry, low wooden tick: a triangle knocked down an octave in a few milliseconds, with a breath of noise.
    private static Song BuildMoveBrick()
    {
        var knock = new Instrument { Waveform = Waveform.Triangle, Volume = 0.8f, Envelope = new(0.001f, 0.035f, 0f, 0.02f), PitchDrop = 12f, PitchDropTime = 0.008f };
        var tick = new Instrument { Waveform = Waveform.Noise, Volume = 0.25f, Envelope = new(0.001f, 0.008f, 0f, 0.006f) };
        return new Song(tempo: 600f, lengthSteps: 2) { TailSeconds = 0.06f, PeakDb = -4f }
            .Add(new Track(knock, [new Note(0, 1, 62f)]))
            .Add(new Track(tick, [new Note(0, 1, 130f)]) { HighPassHz = 2500f, LowPassHz = 9000f });
    }

    // A quick upward flick of a fifth, doubled an octave down by a triangle.
    private static Song BuildRotate()
    {
        var flick = new Instrument { Waveform = Waveform.Pulse, Duty = 0.5f, Volume = 0.45f, Envelope = new(0.002f, 0.05f, 0.4f, 0.03f) };
        var under = new Instrument { Waveform = Waveform.Triangle, Volume = 0.5f, Envelope = new(0.002f, 0.05f, 0.3f, 0.03f) };
        return new Song(tempo: 600f, lengthSteps: 3) { TailSeconds = 0.1f, PeakDb = -3.5f }
            .Add(new Track(flick, [new Note(0, 3, 76f, 1f, 7f)]) { LowPassHz = 3800f, LowPassPoles = 2 })
            .Add(new Track(under, [new Note(0, 3, 64f, 1f, 7f)]));
    }

    // The pill landing: a round thump with a short scuff of filtered noise and a small click on top.
    private static Song BuildMoveFast()
    {
        var thump = new Instrument { Waveform = Waveform.Sine, Volume = 0.9f, Envelope = new(0.001f, 0.08f, 0f, 0.04f), PitchDrop = 19f, PitchDropTime = 0.018f };
        var scuff = new Instrument { Waveform = Waveform.Noise, Volume = 0.4f, Envelope = new(0.001f, 0.035f, 0f, 0.025f) };
        var click = new Instrument { Waveform = Waveform.Pulse, Duty = 0.5f, Volume = 0.25f, Envelope = new(0.001f, 0.015f, 0f, 0.01f), PitchDrop = 12f, PitchDropTime = 0.01f };
        return new Song(tempo: 600f, lengthSteps: 4) { TailSeconds = 0.12f, PeakDb = -2f }
            .Add(new Track(thump, [new Note(0, 2, 43f)]) { LowPassHz = 1500f })
            .Add(new Track(scuff, [new Note(0, 1, 120f)]) { LowPassHz = 2500f, HighPassHz = 200f })
            .Add(new Track(click, [new Note(0, 1, 64f)]) { LowPassHz = 3000f });
    }

    // Pieces popping: a bright noise burst that falls away while a sparkle runs up a C major arpeggio into the echo.
    private static Song BuildBurst()
    {
        var pop = new Instrument { Waveform = Waveform.Noise, Volume = 0.5f, Envelope = new(0.001f, 0.09f, 0f, 0.06f) };
        var sparkle = new Instrument { Waveform = Waveform.Pulse, Duty = 0.125f, Volume = 0.32f, Envelope = new(0.001f, 0.07f, 0.1f, 0.05f) };
        var body = new Instrument { Waveform = Waveform.Triangle, Volume = 0.5f, Envelope = new(0.001f, 0.06f, 0f, 0.04f), PitchDrop = 12f, PitchDropTime = 0.015f };
        // Steps of 37.5 ms.
        return new Song(tempo: 400f, lengthSteps: 6) { TailSeconds = 0.45f, PeakDb = -1.5f, Echo = new Echo(2, 0.35f, 0.45f, 4000f) }
            .Add(new Track(pop, [new Note(0, 2, 128f, 1f, -30f)]) { HighPassHz = 800f, LowPassHz = 9000f })
            .Add(new Track(body, [new Note(0, 1, 60f)]))
            .Add(new Track(sparkle, Pattern.Parse("C6 E6 G6 C7 - . ", stepsPerBar: 6)) { LowPassHz = 7500f, EchoSend = 0.7f });
    }

    // A level won: a rising IV–V–I flourish in C, arpeggios over F and G landing on a held, shimmering top C,
    // with kick and snare marking the chords and a cymbal wash on the arrival. Steps of 100 ms.
    private static Song BuildWin()
    {
        var lead = new Instrument
        {
            Waveform = Waveform.Pulse,
            Duty = 0.25f,
            Volume = 0.34f,
            Envelope = new(0.003f, 0.15f, 0.6f, 0.18f),
            VibratoDepth = 0.22f,
            VibratoRate = 6f,
            VibratoDelay = 0.15f,
        };
        var harmony = new Instrument { Waveform = Waveform.Pulse, Duty = 0.5f, Volume = 0.18f, Envelope = new(0.005f, 0.3f, 0.5f, 0.2f) };
        var bass = new Instrument { Waveform = Waveform.Triangle, Volume = 0.55f, Envelope = new(0.004f, 0.4f, 0.6f, 0.15f) };
        var kick = new Instrument { Waveform = Waveform.Sine, Volume = 0.55f, Envelope = new(0.001f, 0.14f, 0f, 0.05f), PitchDrop = 24f };
        var snare = new Instrument { Waveform = Waveform.Noise, Volume = 0.28f, Envelope = new(0.001f, 0.09f, 0f, 0.06f) };
        var cymbal = new Instrument { Waveform = Waveform.Noise, Volume = 0.16f, Envelope = new(0.001f, 0.45f, 0f, 0.25f) };
        const string hits = "X . . . . . X . . . X . . . . . . . . .";
        return new Song(tempo: 150f, lengthSteps: 20) { TailSeconds = 0.5f, Echo = new Echo(1.5f, 0.25f, 0.35f, 3500f) }
            .Add(new Track(lead, Pattern.Parse("A4 C5 F5 - - . B4 D5 G5 - C5 E5 G5 C6 - - - - - -", stepsPerBar: 20))
            {
                LowPassHz = 6000f,
                EchoSend = 0.35f,
            })
            .Add(new Track(harmony, Pattern.Parse("C5 - - - - . D5 - - - G5 - - - - - - - - -", stepsPerBar: 20)) { LowPassHz = 3000f, LowPassPoles = 2 })
            .Add(new Track(bass, Pattern.Parse("F2 - - - - . G2 - - - C3 - - - - - - - - -", stepsPerBar: 20)) { LowPassHz = 1000f })
            .Add(new Track(kick, Pattern.Parse(hits, hitPitch: 36f, stepsPerBar: 20)))
            .Add(new Track(snare, Pattern.Parse(hits, hitPitch: 140f, stepsPerBar: 20)) { HighPassHz = 900f })
            .Add(new Track(cymbal, [new Note(10, 1, 140f)]) { HighPassHz = 5000f });
    }

    // A level lost: the tune sinks through Dm to E and settles on a low A minor whose last note sags a semitone.
    // Steps of 125 ms.
    private static Song BuildGameOver()
    {
        var lead = new Instrument
        {
            Waveform = Waveform.Pulse,
            Duty = 0.5f,
            Volume = 0.36f,
            Envelope = new(0.01f, 0.4f, 0.55f, 0.25f),
            VibratoDepth = 0.25f,
            VibratoRate = 4.5f,
            VibratoDelay = 0.2f,
        };
        var harmony = new Instrument { Waveform = Waveform.Triangle, Volume = 0.3f, Envelope = new(0.02f, 0.6f, 0.5f, 0.3f) };
        var bass = new Instrument { Waveform = Waveform.Triangle, Volume = 0.55f, Envelope = new(0.006f, 0.6f, 0.5f, 0.25f) };
        var notes = Pattern.Parse("F5 - D5 - B4 - - - G#4 - - - A4 - - - - -", stepsPerBar: 18).ToList();
        notes[^1] = notes[^1] with { Slide = -1f };
        return new Song(tempo: 120f, lengthSteps: 18) { TailSeconds = 0.55f, Echo = new Echo(3, 0.3f, 0.3f, 2500f) }
            .Add(new Track(lead, notes) { LowPassHz = 2800f, LowPassPoles = 2, EchoSend = 0.4f })
            .Add(new Track(harmony, Pattern.Parse("D4 - - - - - - - E4 - - - C4 - - - - -", stepsPerBar: 18)) { LowPassHz = 2000f })
            .Add(new Track(bass, Pattern.Parse("D3 - - - - - - - E2 - - - A2 - - - - -", stepsPerBar: 18)) { LowPassHz = 800f });
    }

    // The pile near the neck: two urgent falling beeps, a square lead over a buzzing octave below, that cut
    // through the music without lasting. Steps of 75 ms.
    private static Song BuildWarning()
    {
        var beep = new Instrument { Waveform = Waveform.Pulse, Duty = 0.5f, Volume = 0.5f, Envelope = new(0.002f, 0.05f, 0.7f, 0.03f) };
        var buzz = new Instrument { Waveform = Waveform.Pulse, Duty = 0.25f, Volume = 0.3f, Envelope = new(0.002f, 0.05f, 0.6f, 0.03f) };
        return new Song(tempo: 200f, lengthSteps: 5) { TailSeconds = 0.15f, PeakDb = -1.5f }
            .Add(new Track(beep, Pattern.Parse("A5 . E5 - .", stepsPerBar: 5)) { LowPassHz = 5000f, LowPassPoles = 2 })
            .Add(new Track(buzz, Pattern.Parse("A4 . E4 - .", stepsPerBar: 5)) { LowPassHz = 2500f });
    }
}
