using Pillfall.Engine.Audio;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Xunit;

namespace Pillfall.Engine.Tests.Audio;

public class AudioSourceTests
{
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    private static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void Pause_keeps_the_position_and_unpause_continues_from_it()
    {
        using var host = new HeadlessHost();
        var source = Source(Clip("music", 10));

        source.Play();
        host.Frames(30);
        source.Pause();
        host.Frames(60);
        var paused = source.Time;
        source.UnPause();
        host.Frames(30);

        Assert.Equal(0.5f, paused, 2);
        Assert.True(source.IsPlaying);
        Assert.Equal(1.0f, source.Time, 2);
    }

    [Fact]
    public void Stop_sets_the_position_to_zero_and_unpause_does_not_restart()
    {
        using var host = new HeadlessHost();
        var source = Source(Clip("music", 10));

        source.Play();
        host.Frames(30);
        source.Stop();
        source.UnPause();
        host.Frames(30);

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Theory]
    [InlineData(true, true, 0.5f)]
    [InlineData(false, false, 0f)]
    public void A_looping_source_wraps_and_a_one_shot_ends(bool loop, bool playingAfter, float timeAfter)
    {
        using var host = new HeadlessHost();
        var source = Source(Clip("tone", 1), loop);

        source.Play();
        host.Frames(90);

        Assert.Equal(playingAfter, source.IsPlaying);
        Assert.Equal(timeAfter, source.Time, 2);
    }

    [Fact]
    public void Audio_runs_on_real_time_so_a_paused_game_clock_does_not_hold_it()
    {
        using var host = new HeadlessHost();
        var source = Source(Clip("music", 10));

        source.Play();
        host.Engine.Clock.TimeScale = 0;
        host.Frames(60);

        Assert.Equal(1.0f, source.Time, 2);
    }

    [Fact]
    public void Loop_and_volume_set_before_play_reach_the_voice()
    {
        using var host = new HeadlessHost();
        var source = Source(Clip("music", 10), loop: true);
        source.Volume = 1.5f;

        source.Play();

        var voice = Assert.Single(host.Audio.Voices);
        Assert.True(voice.Loop);
        Assert.Equal(1f, voice.Volume);
        source.Volume = 0.25f;
        Assert.Equal(0.25f, voice.Volume);
    }

    [Fact]
    public void Destroying_the_object_or_changing_the_clip_releases_the_voice()
    {
        using var host = new HeadlessHost();
        var first = Source(Clip("a", 1));
        var second = Source(Clip("b", 1));
        first.Play();
        second.Play();
        var firstVoice = host.Audio.Voices[0];

        first.Clip = Clip("c", 1);
        SceneObject.Destroy(second.GameObject);
        host.Frame();

        Assert.True(firstVoice.Disposed);
        Assert.Empty(host.Audio.Voices);
        Assert.False(second.IsPlaying);
        Assert.False(first.IsPlaying);
    }

    [Fact]
    public void Play_without_a_clip_plays_nothing()
    {
        using var host = new HeadlessHost();
        var source = new SceneObject("speaker").AddComponent<AudioSource>();

        source.Play();
        host.Frame();

        Assert.False(source.IsPlaying);
        Assert.Empty(host.Audio.Events);
    }
}
