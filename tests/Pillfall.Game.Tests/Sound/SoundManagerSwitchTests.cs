using Pillfall.Game.Sound;
using Xunit;

namespace Pillfall.Game.Tests.Sound;

public class SoundManagerSwitchTests
{
    [Theory]
    [InlineData("sound", null, true)]   // absent reads as on
    [InlineData("sound", 1, true)]
    [InlineData("sound", 0, false)]
    [InlineData("sound", 2, false)]     // only 1 is on
    [InlineData("music", null, true)]
    [InlineData("music", 1, true)]
    [InlineData("music", 0, false)]
    [InlineData("music", -1, false)]
    public void A_switch_is_on_only_when_its_stored_value_is_1(string key, int? stored, bool on)
    {
        using var s = SoundScene.Start();
        if (stored is { } v) s.Engine.Prefs.SetInt(key, v);

        Assert.Equal(on, key == "sound" ? s.Manager.IsSoundOn : s.Manager.IsMusicOn);
    }

    [Fact]
    public void A_switch_stored_as_text_reads_as_on_like_an_absent_one()
    {
        using var s = SoundScene.Start();
        s.Engine.Prefs.SetString("sound", "0");

        Assert.True(s.Manager.IsSoundOn);
    }

    [Theory]
    [InlineData("SoundOn", "sound", 1)]
    [InlineData("SoundOff", "sound", 0)]
    [InlineData("MusicOn", "music", 1)]
    [InlineData("MusicOff", "music", 0)]
    public void Switching_stores_the_value_without_a_flush(string operation, string key, int value)
    {
        using var s = SoundScene.Start();
        s.Engine.Prefs.SetInt(key, 1 - value);
        s.Engine.Prefs.Flush();
        var flushes = s.Engine.Prefs.FlushCount;

        Switch(s.Manager, operation);

        Assert.Equal(value, s.Engine.Prefs.GetInt(key, -1));
        Assert.Equal(value == 1, key == "sound" ? s.Manager.IsSoundOn : s.Manager.IsMusicOn);
        Assert.True(s.Engine.Prefs.IsDirty);
        Assert.Equal(flushes, s.Engine.Prefs.FlushCount);
    }

    [Fact]
    public void MusicOff_stops_every_music_at_once_and_reads_off_before_any_flush()
    {
        using var s = SoundScene.Start();
        s.Manager.PlayMusic("background");
        s.Manager.PlayMusic("backgroundorigin", true);
        s.Host.Frames(10);

        s.Manager.MusicOff();

        Assert.All(s.Manager.musicList, src => Assert.False(src.IsPlaying));
        Assert.All(s.Manager.musicList, src => Assert.Equal(0f, src.Time));
        Assert.False(s.Manager.IsMusicOn);
        Assert.Equal(0, s.Engine.Prefs.FlushCount);
    }

    [Fact]
    public void MusicOn_starts_nothing_by_itself()
    {
        using var s = SoundScene.Start();
        s.Manager.MusicOff();

        s.Manager.MusicOn();
        s.Host.Frame();

        Assert.Empty(s.Manager.musicList);
        Assert.Empty(s.Host.Audio.Events);
    }

    [Fact]
    public void SoundOff_stops_nothing_already_playing()
    {
        using var s = SoundScene.Start();
        s.Manager.PlayMusic("background");
        s.Manager.PlaySound("burst");

        s.Manager.SoundOff();
        s.Host.Frames(6);

        Assert.True(s.Source("background").IsPlaying);
        Assert.Contains(s.Host.Audio.Voices, v => v.Clip.Name == "burst" && v.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Music_off_refuses_a_play_and_logs_it_only_in_debug(bool debugLevel)
    {
        using var s = SoundScene.Start(m => m.debugLevel = debugLevel);
        s.Manager.MusicOff();

        s.Manager.PlayMusic("background");

        Assert.Empty(s.Manager.musicList);
        Assert.Equal(debugLevel, s.Engine.Log.Contains("[SoundManager.class] - Is Music Off : background"));
    }

    private static void Switch(SoundManager m, string operation)
    {
        switch (operation)
        {
            case "SoundOn": m.SoundOn(); break;
            case "SoundOff": m.SoundOff(); break;
            case "MusicOn": m.MusicOn(); break;
            default: m.MusicOff(); break;
        }
    }
}
