using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Sound;
using Xunit;

namespace Pillfall.Game.Tests.Sound;

public class SoundManagerInstanceTests
{
    [Fact]
    public void Instance_is_the_manager_of_the_loaded_scene()
    {
        using var s = SoundScene.Start();

        Assert.Same(s.Manager, SoundManager.Instance);
        Assert.Same(s.Manager, SoundManager.Instance);
    }

    [Fact]
    public void Without_a_manager_Instance_makes_one_whose_empty_lists_fail_every_play()
    {
        using var host = new HeadlessHost();
        TarvoGame.LogUtils.ENABLE = true;
        host.Engine.Scenes.Register("Bare", _ => { });
        host.Load("Bare");

        var made = SoundManager.Instance;
        made.PlaySound("click");
        made.PlayMusic("background");

        Assert.True(made.GameObject.Exists);
        Assert.Same(made, SoundManager.Instance);
        Assert.Empty(made.musics);
        Assert.Empty(made.sounds);
        Assert.Empty(made.musicList);
        Assert.Equal(2, host.Engine.Log.Entries.Count(e => e.Message.StartsWith("[SoundManager.class] - Play", StringComparison.Ordinal)));
        Assert.False(host.Engine.Log.Contains("ERRRORRR"));
    }

    [Fact]
    public void A_manager_destroyed_with_its_scene_gives_way_to_the_next_scenes_one()
    {
        using var s = SoundScene.Start();
        var first = SoundManager.Instance;
        first.PlayMusic("background");

        s.Engine.Scenes.LoadScene("Sound");
        s.Host.Frame();
        var second = SoundManager.Instance;

        Assert.NotSame(first, second);
        Assert.True(second.GameObject.Exists);
        Assert.Empty(second.musicList);
        Assert.Empty(s.Host.Audio.Voices);   // the old music went with its object
    }

    [Fact]
    public void Each_running_game_has_its_own_instance()
    {
        using var a = SoundScene.Start();
        using var b = SoundScene.Start();

        a.Engine.MakeCurrent();
        var fromA = SoundManager.Instance;
        b.Engine.MakeCurrent();
        var fromB = SoundManager.Instance;

        Assert.Same(a.Manager, fromA);
        Assert.Same(b.Manager, fromB);
    }
}
