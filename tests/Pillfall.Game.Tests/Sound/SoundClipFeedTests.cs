using Pillfall.Engine.Audio;
using Pillfall.Game.Sound;
using Xunit;

namespace Pillfall.Game.Tests.Sound;

/// <summary>Plays asked for while their clips are still being made.</summary>
public class SoundClipFeedTests
{
    private sealed class Feeding : IDisposable
    {
        private readonly Dictionary<string, TaskCompletionSource<AudioClip>> _making = new();

        public Feeding(params (string Name, bool IsMusic)[] coming)
        {
            Scene = SoundScene.Start(m => { m.musics.Clear(); m.sounds.Clear(); });
            Feed = SoundClipFeed.For(Scene.Engine);
            foreach (var (name, isMusic) in coming)
            {
                var making = new TaskCompletionSource<AudioClip>();
                _making[name] = making;
                Feed.Expect(name, isMusic, making.Task);
            }
            Scene.Manager.UseClips(Feed);
        }

        public SoundScene Scene { get; }
        public SoundClipFeed Feed { get; }
        public SoundManager Manager => Scene.Manager;

        /// <summary>Finishes a clip on a worker thread, as the renderer does, and runs frames until the game has it.</summary>
        public void Finish(string name, float seconds = 2)
        {
            var clip = SoundScene.Sine(name, seconds);
            Settle(name, () => _making[name].SetResult(clip));
        }

        public void Fail(string name) =>
            Settle(name, () => _making[name].SetException(new InvalidOperationException("renderer broke")));

        private void Settle(string name, Action complete)
        {
            Task.Run(complete).Wait();
            Scene.Host.WaitForPosted();
            Scene.Host.Frame();
            Assert.False(Feed.IsComing(name));
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void A_music_asked_for_before_its_clip_exists_starts_when_the_clip_arrives()
    {
        using var f = new Feeding(("background", true));

        f.Manager.PlayMusic("background");
        f.Scene.Host.Frames(3);
        Assert.Empty(f.Manager.musicList);
        Assert.Empty(f.Scene.Errors());

        f.Finish("background");

        Assert.True(f.Scene.Source("background").IsPlaying);
        Assert.Contains(f.Manager.musics, c => c.Name == "background");
    }

    [Fact]
    public void An_effect_asked_for_early_plays_once_on_arrival_and_its_callback_keeps_its_own_time()
    {
        using var f = new Feeding(("click", false));
        var calls = 0;

        f.Manager.PlaySound("click", 0.25f, () => calls++);
        f.Manager.PlaySound("click");
        f.Scene.Host.Seconds(0.3f);
        Assert.Equal(1, calls);
        Assert.Empty(f.Scene.SoundingObjects());

        f.Finish("click", 0.2f);

        Assert.Equal(new[] { "click" }, f.Scene.SoundingObjects());
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData("StopAllMusic")]
    [InlineData("MusicOff")]
    [InlineData("StopMusic")]
    public void Stopping_music_before_its_clip_arrives_cancels_the_held_play(string stop)
    {
        using var f = new Feeding(("background", true));
        f.Manager.PlayMusic("background");

        switch (stop)
        {
            case "StopAllMusic": f.Manager.StopAllMusic(); break;
            case "MusicOff": f.Manager.MusicOff(); break;
            default: f.Manager.StopMusic("background"); break;
        }
        f.Finish("background");

        Assert.Empty(f.Manager.musicList);
    }

    [Theory]
    [InlineData(false, new[] { "backgroundorigin" })]                // the later plain play wins, as it would have stopped the first
    [InlineData(true, new[] { "background", "backgroundorigin" })]   // a reload keeps both
    public void Held_music_plays_follow_the_order_they_were_asked_in(bool isReload, string[] playing)
    {
        using var f = new Feeding(("background", true), ("backgroundorigin", true));
        f.Manager.PlayMusic("background");
        f.Manager.PlayMusic("backgroundorigin", isReload);

        f.Finish("background");
        f.Finish("backgroundorigin");

        Assert.Equal(playing, f.Manager.musicList.Where(s => s.IsPlaying).Select(s => s.GameObject.Name).Order());
    }

    [Fact]
    public void A_clip_that_could_not_be_made_fails_its_held_play_like_any_missing_clip()
    {
        using var f = new Feeding(("background", true));
        f.Manager.PlayMusic("background");

        f.Fail("background");

        Assert.Empty(f.Manager.musicList);
        Assert.Contains(f.Scene.Errors(), e => e.Contains("\"background\" could not be made: renderer broke", StringComparison.Ordinal));
        Assert.Contains(f.Scene.Errors(), e => e.StartsWith("[SoundManager.class] - PlayMusic background", StringComparison.Ordinal));
    }

    [Fact]
    public void A_name_that_is_not_coming_fails_at_once()
    {
        using var f = new Feeding(("background", true));

        f.Manager.PlayMusic("nothing");

        Assert.Contains(f.Scene.Errors(), e => e.StartsWith("[SoundManager.class] - PlayMusic nothing", StringComparison.Ordinal));
    }

    [Fact]
    public void Clips_ready_before_the_manager_reads_the_feed_are_there_at_once()
    {
        using var s = SoundScene.Start(m => { m.musics.Clear(); m.sounds.Clear(); });
        var feed = SoundClipFeed.For(s.Engine);
        feed.Expect("background", true, Task.FromResult(SoundScene.Sine("background", 1)));
        feed.Add(SoundScene.Sine("click", 0.1f), isMusic: false);

        s.Manager.UseClips(feed);
        s.Manager.UseClips(feed);   // reading the same feed again adds nothing
        s.Manager.PlayMusic("background");
        s.Manager.PlaySound("click");

        Assert.Single(s.Manager.musics);
        Assert.Single(s.Manager.sounds);
        Assert.Equal(new[] { "background", "click" }, s.SoundingObjects());
        Assert.Empty(s.Errors());
    }

    [Fact]
    public void A_manager_gone_with_its_scene_no_longer_takes_clips()
    {
        using var f = new Feeding(("background", true));
        var old = f.Manager;
        old.PlayMusic("background");
        f.Scene.Engine.Scenes.LoadScene("Sound");
        f.Scene.Host.Frame();

        f.Finish("background");

        Assert.Empty(old.musics);
        Assert.Empty(old.musicList);
        Assert.Empty(f.Scene.Host.Audio.Voices);
    }

    [Fact]
    public void A_manager_reads_only_one_feed()
    {
        using var f = new Feeding();

        Assert.Throws<InvalidOperationException>(() => f.Manager.UseClips(new SoundClipFeed(f.Scene.Engine.MainThread)));
    }
}
