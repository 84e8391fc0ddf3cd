using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Sound;
using Xunit;

namespace Pillfall.Game.Tests.Sound;

public class SceneMusicTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_title_scene_starts_its_music_when_music_is_on(int? musicSwitch, bool plays)
    {
        using var s = SoundScene.Start(m => new SceneObject("Music").AddComponent<SceneMusic>());
        if (musicSwitch is { } v) s.Engine.Prefs.SetInt("music", v);

        s.Host.Frame();

        Assert.Equal(plays, s.Manager.musicList.Any(src => src.GameObject.Name == "background" && src.IsPlaying));
        Assert.Equal(plays ? 1 : 0, s.Manager.musicList.Count);
    }

    [Fact]
    public void It_stops_whatever_music_played_before_and_plays_the_named_one()
    {
        using var s = SoundScene.Start();
        s.Manager.PlayMusic("background");
        s.Manager.PlayMusic("backgroundorigin", true);

        new SceneObject("Music").AddComponent<SceneMusic>().musicName = "backgroundorigin";
        s.Host.Frames(30);

        Assert.False(s.Source("background").IsPlaying);
        Assert.True(s.Source("backgroundorigin").IsPlaying);
        Assert.Equal(0.5f, s.Source("backgroundorigin").Time, 1);
    }

    [Fact]
    public async Task Music_whose_clip_is_still_being_made_starts_as_soon_as_it_is_ready()
    {
        using var host = new HeadlessHost();
        var making = new TaskCompletionSource<Pillfall.Engine.Audio.AudioClip>();
        SoundClipFeed.For(host.Engine).Expect("background", true, making.Task);
        host.Engine.Scenes.Register("Title", _ =>
        {
            new SceneObject("SoundManager").AddComponent<SoundManager>().UseClips(SoundClipFeed.For(host.Engine));
            new SceneObject("Music").AddComponent<SceneMusic>();
        });
        host.Load("Title");
        host.Frames(2);
        Assert.Empty(host.Audio.Voices);

        await Task.Run(() => making.SetResult(SoundScene.Sine("background", 2)));
        host.WaitForPosted();
        host.Frame();

        Assert.Contains(host.Audio.Voices, v => v.IsPlaying && v.Clip.Name == "background");
    }
}
