using Pillfall.Engine.Audio;
using Xunit;

namespace Pillfall.Game.Tests.Sound;

public class SoundManagerMusicTests
{
    [Fact]
    public void A_music_source_is_a_looping_child_of_the_manager_named_after_its_music()
    {
        using var s = SoundScene.Start(m => m.volumeMusic = 0.6f);

        s.Manager.PlayMusic("background");

        var source = Assert.Single(s.Manager.musicList);
        Assert.Equal("background", source.GameObject.Name);
        Assert.Same(s.Manager.Transform, source.Transform.Parent);
        Assert.Equal("background", source.Clip!.Name);
        Assert.True(source.Loop);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.6f, source.Volume);
    }

    [Fact]
    public void Playing_the_same_music_twice_leaves_one_source_started_again_from_the_beginning()
    {
        using var s = SoundScene.Start();
        s.Manager.PlayMusic("background");
        s.Host.Frames(60);

        s.Manager.PlayMusic("background");

        var source = Assert.Single(s.Manager.musicList);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(new[] { "play", "stop", "play" }, s.Host.Audio.Events.Select(e => e.Action));
    }

    [Theory]
    [InlineData(true, true)]    // a reload adds the new music beside the one playing
    [InlineData(false, false)]  // a plain play stops the others first
    public void A_reload_keeps_the_other_music_playing(bool isReload, bool otherStillPlaying)
    {
        using var s = SoundScene.Start();
        s.Manager.PlayMusic("backgroundorigin");
        s.Host.Frames(30);

        s.Manager.PlayMusic("background", isReload);

        Assert.Equal(2, s.Manager.musicList.Count);
        Assert.True(s.Source("background").IsPlaying);
        Assert.Equal(otherStillPlaying, s.Source("backgroundorigin").IsPlaying);
        Assert.Equal(otherStillPlaying ? 0.5f : 0f, s.Source("backgroundorigin").Time, 2);
    }

    [Theory]
    [InlineData("pause", true, 0.5f)]   // resume continues from where it paused
    [InlineData("stop", false, 0f)]     // a stopped source is not restarted by resume
    public void Resume_continues_a_paused_music_and_leaves_a_stopped_one(string halt, bool playingAfter, float timeAtResume)
    {
        using var s = SoundScene.Start();
        s.Manager.PlayMusic("backgroundorigin");
        s.Host.Frames(30);

        if (halt == "pause") s.Manager.PauseMusic("backgroundorigin");
        else s.Manager.StopMusic("backgroundorigin");
        s.Host.Frames(60);
        var source = s.Source("backgroundorigin");
        Assert.False(source.IsPlaying);
        Assert.Equal(timeAtResume, source.Time, 2);

        s.Manager.ResumeMusic("backgroundorigin");
        s.Host.Frames(30);

        Assert.Equal(playingAfter, source.IsPlaying);
        Assert.Equal(playingAfter ? timeAtResume + 0.5f : 0f, source.Time, 2);
    }

    [Fact]
    public void Pausing_and_resuming_all_music_touches_only_what_was_playing_or_paused()
    {
        using var s = SoundScene.Start();
        s.Manager.PlayMusic("background");
        s.Manager.PlayMusic("backgroundorigin", true);
        s.Manager.StopMusic("background");
        s.Host.Frames(30);

        s.Manager.PauseMusic();
        s.Host.Frames(30);
        s.Manager.ResumeMusic();
        s.Host.Frames(30);

        Assert.False(s.Source("background").IsPlaying);
        Assert.Equal(0f, s.Source("background").Time);
        Assert.True(s.Source("backgroundorigin").IsPlaying);
        Assert.Equal(1f, s.Source("backgroundorigin").Time, 2);
    }

    [Fact]
    public void Resuming_all_music_leaves_a_playing_source_where_it_is()
    {
        using var s = SoundScene.Start();
        s.Manager.PlayMusic("background");
        s.Host.Frames(30);

        s.Manager.ResumeMusic();
        s.Host.Frames(30);

        Assert.True(s.Source("background").IsPlaying);
        Assert.Equal(1f, s.Source("background").Time, 2);
    }

    [Theory]
    [InlineData(true, 0.5f)]   // a playing source is left alone
    [InlineData(false, 0f)]    // a stopped one starts from the beginning
    public void PlayContinue_starts_the_music_only_when_it_is_not_playing(bool playing, float timeAfter)
    {
        using var s = SoundScene.Start();
        s.Manager.PlayMusic("background");
        if (!playing) s.Manager.StopAllMusic();
        s.Host.Frames(30);

        s.Manager.PlayContinue("background");

        Assert.True(s.Source("background").IsPlaying);
        Assert.Equal(timeAfter, s.Source("background").Time, 2);
    }

    [Fact]
    public void StopAllMusic_stops_every_source_and_keeps_them_listed()
    {
        using var s = SoundScene.Start();
        s.Manager.PlayMusic("background");
        s.Manager.PlayMusic("backgroundorigin", true);

        s.Manager.StopAllMusic();

        Assert.Equal(2, s.Manager.musicList.Count);
        Assert.All(s.Manager.musicList, src => Assert.False(src.IsPlaying));
        Assert.All(s.Manager.musicList, src => Assert.Equal(0f, src.Time));
    }

    public static TheoryData<string> NamedOperations => new() { "PauseMusic", "ResumeMusic", "StopMusic", "PlayContinue" };

    [Theory]
    [MemberData(nameof(NamedOperations))]
    public void A_named_operation_without_a_source_of_that_name_does_nothing(string operation)
    {
        using var s = SoundScene.Start();
        void Run(string name)
        {
            switch (operation)
            {
                case "PauseMusic": s.Manager.PauseMusic(name); break;
                case "ResumeMusic": s.Manager.ResumeMusic(name); break;
                case "StopMusic": s.Manager.StopMusic(name); break;
                default: s.Manager.PlayContinue(name); break;
            }
        }

        Run("background");                    // no source at all yet
        s.Manager.PlayMusic("backgroundorigin");
        s.Host.Audio.ClearEvents();
        Run("background");                    // sources, but none of that name

        Assert.Empty(s.Host.Audio.Events);
        Assert.Single(s.Manager.musicList);
        Assert.Empty(s.Errors());
    }

    [Fact]
    public void Two_sources_of_one_name_fail_the_named_operation_with_an_error_line()
    {
        using var s = SoundScene.Start();
        s.Manager.PlayMusic("background");
        var twin = new Pillfall.Engine.Scenes.SceneObject("background", s.Manager.Transform).AddComponent<AudioSource>();
        s.Manager.musicList.Add(twin);

        s.Manager.PauseMusic("background");

        Assert.True(s.Manager.musicList[0].IsPlaying);
        Assert.Contains(s.Errors(), e => e.Contains("[SoundManager.class] - PauseMusic background", StringComparison.Ordinal));
    }
}
