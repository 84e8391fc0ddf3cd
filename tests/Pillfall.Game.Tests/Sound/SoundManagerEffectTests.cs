using System.Numerics;
using Pillfall.Engine.Audio;
using Pillfall.Game.Sound;
using Xunit;

namespace Pillfall.Game.Tests.Sound;

public class SoundManagerEffectTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_sound_off_the_callback_runs_at_once_and_nothing_plays(bool debugLevel)
    {
        using var s = SoundScene.Start(m => m.debugLevel = debugLevel);
        s.Manager.SoundOff();
        var calls = 0;

        s.Manager.PlaySound("click", 0.5f, () => calls++);

        Assert.Equal(1, calls);
        Assert.Empty(s.SoundingObjects());
        Assert.Empty(s.Host.Audio.Events);
        Assert.Equal(debugLevel, s.Engine.Log.Contains("[SoundManager.class] - Is Sound Off : click"));
        s.Host.Seconds(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_effect_plays_on_an_object_of_its_own_and_calls_back_half_a_second_later()
    {
        using var s = SoundScene.Start();
        var calls = 0;

        s.Manager.PlaySound("click", 0.5f, () => calls++);

        var source = Assert.Single(s.Engine.Scenes.FindObjectsOfType<AudioSource>());
        Assert.Equal("click", source.GameObject.Name);
        Assert.Null(source.Transform.Parent);
        Assert.Equal(0f, source.SpatialBlend);
        Assert.Equal(new[] { new AudioEvent("play", "click") }, s.Host.Audio.Events);
        s.Host.Frames(28);
        Assert.Equal(0, calls);
        s.Host.Frames(4);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_effect_object_is_destroyed_when_its_clip_has_played()
    {
        using var s = SoundScene.Start();

        s.Manager.PlaySound("click");
        var obj = s.Engine.Scenes.FindObjectOfType<AudioSource>()!.GameObject;
        s.Host.Seconds(SoundScene.ClickSeconds - 0.05f);
        Assert.True(obj.Exists);
        s.Host.Seconds(0.1f);

        Assert.False(obj.Exists);
        Assert.Empty(s.SoundingObjects());
        Assert.Empty(s.Host.Audio.Voices);
    }

    [Fact]
    public void A_click_played_just_before_a_scene_load_is_heard_to_its_end_and_then_goes()
    {
        using var s = SoundScene.Start();
        s.Engine.Scenes.Register("Next", _ => { });

        s.Manager.PlaySound("click");
        s.Engine.Scenes.LoadScene("Next");
        s.Host.Frame();

        var source = Assert.Single(s.Engine.Scenes.FindObjectsOfType<AudioSource>());
        Assert.Equal("Next", s.Engine.Scenes.ActiveScene.Name);
        Assert.True(source.IsPlaying);
        s.Host.Seconds(SoundScene.ClickSeconds + 0.1f);
        Assert.False(source.GameObject.Exists);
    }

    [Fact]
    public void Every_play_makes_its_own_object_so_effects_overlap()
    {
        using var s = SoundScene.Start();

        s.Manager.PlaySound("burst");
        s.Host.Frames(6);
        s.Manager.PlaySound("burst");

        Assert.Equal(new[] { "burst", "burst" }, s.SoundingObjects());
        Assert.All(s.Host.Audio.Voices, v => Assert.True(v.IsPlaying));
    }

    public static TheoryData<string> Overloads => new() { "name", "volume", "position", "full" };

    [Theory]
    [MemberData(nameof(Overloads))]
    public void Every_form_plays_the_effect_flat_and_at_full_volume(string form)
    {
        using var s = SoundScene.Start();
        var calls = 0;

        switch (form)
        {
            case "name": s.Manager.PlaySound("click"); break;
            case "volume": s.Manager.PlaySound("click", 0.2f); break;
            case "position": s.Manager.PlaySound("click", new Vector3(3, 4, 5)); break;
            default: s.Manager.PlaySound("click", new Vector3(3, 4, 5), 0.2f, 0.1f, () => calls++); break;
        }
        s.Host.Seconds(0.2f);

        var voice = Assert.Single(s.Host.Audio.Voices);
        Assert.Equal("click", voice.Clip.Name);
        Assert.Equal(1f, voice.Volume);
        Assert.Equal(form == "full" ? 1 : 0, calls);
        Assert.Equal(Vector3.Zero, s.Engine.Scenes.FindObjectOfType<AudioSource>()!.Transform.Position);
    }

    [Theory]
    [InlineData("effect")]
    [InlineData("music")]
    public void A_name_no_clip_bears_logs_an_error_and_creates_nothing(string kind)
    {
        using var s = SoundScene.Start();
        var calls = 0;

        if (kind == "effect") s.Manager.PlaySound("Click", 0.1f, () => calls++);   // names are case-sensitive
        else s.Manager.PlayMusic("Background");
        s.Host.Seconds(0.5f);

        Assert.Empty(s.SoundingObjects());
        Assert.Empty(s.Manager.musicList);
        Assert.Equal(0, calls);
        var error = Assert.Single(s.Errors());
        Assert.StartsWith(kind == "effect" ? "[SoundManager.class] - PlaySound Click" : "[SoundManager.class] - PlayMusic Background", error);
    }

    [Theory]
    [InlineData("effect")]
    [InlineData("music")]
    public void Two_clips_of_one_name_fail_only_that_play(string kind)
    {
        using var s = SoundScene.Start(m =>
        {
            m.sounds.Add(SoundScene.Sine("click", 0.1f));
            m.musics.Add(SoundScene.Sine("background", 1));
        });
        s.Manager.PlayMusic("backgroundorigin");

        if (kind == "effect") s.Manager.PlaySound("click");
        else s.Manager.PlayMusic("background");
        s.Manager.PlaySound("burst");

        Assert.Contains(s.Errors(), e => e.Contains("2 clips are named", StringComparison.Ordinal));
        // The failed music play stopped nothing; the other names still play.
        Assert.True(s.Source("backgroundorigin").IsPlaying);
        Assert.Equal(new[] { "backgroundorigin", "burst" }, s.SoundingObjects());
    }

    [Fact]
    public void Error_lines_stay_silent_while_the_framework_log_is_off()
    {
        using var s = SoundScene.Start();
        TarvoGame.LogUtils.ENABLE = false;

        s.Manager.PlaySound("nothing");

        // The framework's error line stays silent; the one line is the developer's warning of the unknown name.
        var only = Assert.Single(s.Engine.Log.Entries);
        Assert.Equal(Pillfall.Engine.Diagnostics.LogLevel.Warning, only.Level);
    }

    [Theory]
    // what is asked for, by what name, whether the developer is warned
    [InlineData("effect", "clik", true)]
    [InlineData("music", "backgroundorign", true)]
    [InlineData("pause", "backgroundorign", true)]
    [InlineData("pause", "backgroundorigin", false)] // a known music that is not playing yet
    [InlineData("effect", "click", false)]
    public void A_name_no_clip_bears_is_a_warning_once_with_the_framework_log_off(string kind, string name, bool warned)
    {
        using var s = SoundScene.Start();
        TarvoGame.LogUtils.ENABLE = false;

        for (var i = 0; i < 3; i++)
        {
            switch (kind)
            {
                case "effect": s.Manager.PlaySound(name); break;
                case "music": s.Manager.PlayMusic(name); break;
                default: s.Manager.PauseMusic(name); break;
            }
        }

        var warnings = s.Engine.Log.Entries.Where(e => e.Level == Pillfall.Engine.Diagnostics.LogLevel.Warning).Select(e => e.Message).ToArray();
        if (warned) Assert.Equal([$"Sound: no sound or music is named \"{name}\""], warnings);
        else Assert.Empty(warnings);
        Assert.Empty(s.Errors());
    }
}
