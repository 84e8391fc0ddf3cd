using Pillfall.Engine.Audio;
using Pillfall.Game.Sound;
using Pillfall.Game.Synth;
using Xunit;
using static Pillfall.Game.Tests.Synth.SignalMeasures;

namespace Pillfall.Game.Tests.Sound;

public sealed class GameClipsTests(RenderedClips rendered) : IClassFixture<RenderedClips>
{
    private static readonly string[] Music = ["background", "backgroundorigin"];
    private static readonly string[] Effects = ["click", "move_brick", "rotate", "move_fast", "burst", "win", "game_over", "warning"];

    public static TheoryData<string> AllNames => new(Music.Concat(Effects));
    public static TheoryData<string> MusicNames => new(Music);

    [Fact]
    public void Every_name_the_game_plays_is_rendered_exactly_once_with_effects_listed_before_music()
    {
        Assert.Equal(Effects.Concat(Music), GameClips.Names);
        Assert.Equal(GameClips.Names, rendered.Clips.Select(clip => clip.Name));
        Assert.Equal(Music, GameClips.MusicNames);
        Assert.Equal(Effects, GameClips.EffectNames);
    }

    [Theory]
    [InlineData("background", 30, 120)]
    [InlineData("backgroundorigin", 30, 120)]
    [InlineData("click", 0.02, 1.5)]
    [InlineData("move_brick", 0.02, 1.5)]
    [InlineData("rotate", 0.02, 1.5)]
    [InlineData("move_fast", 0.02, 1.5)]
    [InlineData("burst", 0.02, 1.5)]
    [InlineData("win", 0.5, 3)]
    [InlineData("game_over", 0.5, 3)]
    public void Clip_length_is_within_its_bounds(string name, double shortest, double longest)
    {
        var clip = rendered[name];
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, shortest, longest);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Clip_peaks_at_or_below_minus_one_dBFS_and_is_clearly_audible(string name)
    {
        float[] samples = rendered[name].ReadSamples();
        Assert.All(samples, s => Assert.True(float.IsFinite(s)));
        Assert.InRange(Decibels(Peak(samples)), -12, -1);
        Assert.True(Decibels(Rms(samples)) > -30, $"{name} is nearly silent: RMS {Decibels(Rms(samples)):F1} dBFS");
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Music_loop_end_flows_into_its_start_without_a_click(string name)
    {
        float[] samples = rendered[name].ReadSamples();
        float seam = MathF.Abs(samples[^1] - samples[0]);
        Assert.True(seam <= StepQuantile(samples, 0.999),
            $"{name}: the step from the last sample to the first is {seam:F4}, larger than 99.9% of its steps");
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Music_is_audible_at_the_loop_point_so_tails_carry_over(string name)
    {
        // Notes ringing across the loop point are wrapped into the start; a loop that started from silence would
        // have been rendered as a one-shot and would drop out every time it came round.
        float[] samples = rendered[name].ReadSamples();
        int window = rendered[name].SampleRate / 100;
        Assert.True(Rms(samples[..window]) > 1e-3);
    }

    [Theory]
    [InlineData("background")]
    [InlineData("backgroundorigin")]
    public void Music_is_kept_packed_and_gives_back_exactly_the_samples_it_was_rendered_to(string name)
    {
        var clip = rendered[name];
        Song song = name == HomeTheme.Name ? HomeTheme.Build() : GameTheme.Build();

        Assert.True(clip.IsPacked);
        Assert.True(clip.StoredBytes < 0.7 * clip.SampleCount * sizeof(short), $"{name}: {clip.StoredBytes} bytes for {clip.SampleCount} samples");
        Assert.Equal(AudioClip.ToPcm16(song.Render()), clip.Pcm16);
    }

    [Theory]
    [InlineData("backgroundorigin")]
    [InlineData("burst")]
    [InlineData("win")]
    public void Rendering_again_gives_the_same_samples(string name)
    {
        Assert.Equal(rendered[name].ReadSamples(), GameClips.Render(name).ReadSamples());
    }

    [Theory]
    [InlineData("Background")]
    [InlineData("")]
    [InlineData("applause")]
    public void An_unknown_name_is_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => GameClips.Render(name));
    }
}
