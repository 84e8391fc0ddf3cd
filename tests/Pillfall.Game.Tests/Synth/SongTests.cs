using Pillfall.Game.Sound;
using Pillfall.Game.Synth;
using Xunit;
using static Pillfall.Game.Tests.Synth.SignalMeasures;

namespace Pillfall.Game.Tests.Synth;

public sealed class SongTests
{
    private const int Rate = 8000;

    private static readonly Instrument Ringing = new()
    {
        Waveform = Waveform.Triangle,
        Volume = 0.5f,
        Envelope = new(0.002f, 0.1f, 0.8f, 0.05f),
    };

    // 120 beats a minute, four steps a beat: a step is 1000 samples at 8 kHz.
    private static Song Loop(params Note[] notes) =>
        new Song(tempo: 120f, lengthSteps: 8) { Loop = true, PeakDb = null }.Add(new Track(Ringing, notes));

    [Fact]
    public void A_tail_that_runs_past_the_end_of_a_loop_sounds_at_its_start()
    {
        float[] samples = Loop(new Note(7, 1, 69f)).Render(Rate);

        Assert.Equal(8000, samples.Length);
        Assert.True(Rms(samples[..200]) > 0.05, "the release of the last note should carry into the start");
        Assert.True(Rms(samples[3000..4000]) < 1e-4, "the middle of the loop holds nothing");
    }

    [Fact]
    public void A_looped_echo_carries_its_repeats_across_the_loop_point()
    {
        var song = new Song(tempo: 120f, lengthSteps: 8) { Loop = true, PeakDb = null, Echo = new Echo(2, 0.5f, 1f) }
            .Add(new Track(Ringing with { Envelope = new(0.002f, 0.02f, 0f, 0.01f) }, [new Note(7, 1, 69f)]) { EchoSend = 1f });

        float[] samples = song.Render(Rate);

        // The note sits at step 7; its first repeat comes two steps later, which is step 1 of the next turn.
        Assert.True(Rms(samples[1000..1300]) > 0.02);
    }

    [Fact]
    public void A_one_shot_rings_out_into_its_tail_and_ends_in_silence()
    {
        var song = new Song(tempo: 120f, lengthSteps: 2) { TailSeconds = 0.5f }.Add(new Track(Ringing, [new Note(0, 2, 69f)]));

        float[] samples = song.Render(Rate);

        Assert.Equal(2000 + 4000, samples.Length);
        Assert.True(Rms(samples[2000..2500]) > 0.01, "the release is heard after the last step");
        Assert.Equal(0f, samples[^1]);
        Assert.Equal(-1.5, Decibels(Peak(samples)), 2);
    }

    [Fact]
    public void A_note_outside_the_loop_is_refused()
    {
        Assert.Throws<ArgumentException>(() => Loop(new Note(8, 1, 60f)));
    }

    [Theory]
    [InlineData(Waveform.Pulse)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Sine)]
    public void A_tone_sounds_at_its_pitch(Waveform waveform)
    {
        var song = new Song(tempo: 60f, lengthSteps: 8) { Loop = true }
            .Add(new Track(new Instrument { Waveform = waveform, Envelope = new(0.001f, 0f, 1f, 0.01f) }, [new Note(0, 8, 69f)]));

        float[] samples = song.Render(Rate);

        // Count upward zero crossings over the steady middle second: 440 of them for A4.
        int crossings = 0;
        for (int i = 2000; i < 10000; i++)
            if (samples[i - 1] < 0f && samples[i] >= 0f) crossings++;
        Assert.InRange(crossings, 439, 441);
    }
}
