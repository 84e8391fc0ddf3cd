using Pillfall.Engine.Scenes;
using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices.Ads;
using Pillfall.Game.Sound;
using TarvoGame;

namespace Pillfall.Game.Tests.Ads;

public sealed class AdManagerTests
{
    [Fact]
    public void Set_up_gives_consent_loads_a_video_asks_for_the_rectangle_banner_and_an_interstitial_in_that_order()
    {
        using var ads = new AdsHost();
        var log = ads.From(TarvoAdsManager.Instance.setup);

        Assert.Equal([
            "initialize ca-app-pub-1~2", "kesto initialize 1234567 True",
            "consent True", "video load ca-app-pub-1/30",
            "create banner ca-app-pub-1/10 MediumRectangle Bottom", "banner0 load",
            "create interstitial ca-app-pub-1/20", "inter0 load",
        ], log);
        Assert.True(ads.Ads.isSetuped);
    }

    [Fact]
    public void Every_request_names_the_test_devices_the_keyword_and_no_child_directed_treatment()
    {
        using var ads = new AdsHost();
        ads.Ads.setup();

        Assert.Equal(3, ads.Admob.Requests.Count);
        Assert.All(ads.Admob.Requests, r =>
        {
            Assert.Equal(["SIMULATOR", "0123456789ABCDEF0123456789ABCDEF"], r.TestDevices);
            Assert.Equal(["game"], r.Keywords);
            Assert.False(r.TagForChildDirectedTreatment);
        });
        Assert.Equal(3, ads.Admob.Requests.Distinct().Count());
    }

    [Fact]
    public void Set_up_runs_once_per_running_game_however_many_screens_ask_so_one_close_reloads_once()
    {
        using var ads = new AdsHost();
        TarvoAdsManager.Instance.setup();
        ads.Host.Load("Game");
        ads.Host.Load("Home");
        var second = TarvoAdsManager.Instance;
        var log = ads.From(second.setup);
        ads.Host.Frames(2);

        Assert.Empty(log);
        Assert.True(second.isSetuped);
        Assert.Equal(3, ads.Admob.Video.Handlers);
        Assert.Equal(["video load ca-app-pub-1/30"], ads.From(ads.Admob.Video.RaiseClosed));
        Assert.Single(ads.Log, l => l.StartsWith("initialize", StringComparison.Ordinal));
    }

    [Fact]
    public void The_second_network_is_started_only_where_it_is_supported_and_not_yet_started()
    {
        using var ads = new AdsHost();
        ads.Kesto.IsSupported = false;
        new SceneObject("Ads").AddComponent<TarvoAdsManager>();
        ads.Host.Frames(2);
        Assert.Equal(["initialize ca-app-pub-1~2"], ads.Log);
    }

    [Theory]
    [InlineData("ShowBannerRect", true)]
    [InlineData("ShowBanner", false)]
    [InlineData("ShowBanner EnableAds", false)]
    [InlineData("ShowBannerRect DisableAds", false)]
    [InlineData("ShowBannerRect DisableAds EnableAds", true)]
    [InlineData("ShowBannerRect ShowBanner EnableAds", false)]
    [InlineData("DisableAds ShowBannerRect", true)]
    [InlineData("ShowBannerRect HideBanner", null)]
    public void The_banner_follows_its_two_flags(string calls, bool? visible)
    {
        using var ads = new AdsHost();
        ads.Ads.setup();
        var banner = ads.Admob.Banner;
        foreach (var call in calls.Split(' ')) Do(ads.Ads, call);

        Assert.Equal(visible, banner.Destroyed ? null : banner.Visible);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("ShowBannerRect", true)]
    [InlineData("ShowBannerRect DisableAds", false)]
    [InlineData("ShowBanner", false)]
    public void A_loaded_banner_shows_only_when_both_flags_are_on(string calls, bool visible)
    {
        using var ads = new AdsHost();
        ads.Ads.setup();
        foreach (var call in calls.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Do(ads.Ads, call);
        ads.Admob.Banner.RaiseLoaded();
        Assert.Equal(visible, ads.Admob.Banner.Visible);
    }

    [Fact]
    public void Before_set_up_the_banner_calls_do_nothing_and_the_height_is_100()
    {
        using var ads = new AdsHost();
        var log = ads.From(() =>
        {
            foreach (var call in new[] { "ShowBannerRect", "ShowBanner", "EnableAds", "DisableAds", "HideBanner" }) Do(ads.Ads, call);
        });
        Assert.Empty(log);
        Assert.Equal(100f, TarvoAdsManager.Instance.CalculateBannerRectHeight());

        ads.Ads.setup();
        ads.Admob.Banner.Height = 312;
        Assert.Equal(312f, ads.Ads.CalculateBannerRectHeight());
    }

    [Fact]
    public void A_destroyed_banner_stays_gone()
    {
        using var ads = new AdsHost();
        ads.Ads.setup();
        ads.Ads.HideBanner();
        Assert.Empty(ads.From(() => Do(ads.Ads, "ShowBannerRect")));
        Assert.Equal(100f, ads.Ads.CalculateBannerRectHeight());
    }

    [Fact]
    public void A_closed_interstitial_asks_for_the_next()
    {
        using var ads = new AdsHost();
        ads.Ads.setup();
        var first = ads.Admob.Inter;
        Assert.Equal(["inter0 destroy", "create interstitial ca-app-pub-1/20", "inter1 load"], ads.From(first.RaiseClosed));
    }

    // The music scene loaded with one tune playing, then the ads set up: what an ad opening over play finds.
    private static SoundManager PlayingMusic(AdsHost ads, string music)
    {
        ads.Host.Load("Music");
        var sound = SoundManager.Instance;
        sound.PlayMusic(music);
        ads.Host.Frames(2);
        ads.Ads.setup();
        return sound;
    }

    [Fact]
    public void An_ad_pauses_only_the_music_that_plays_and_its_close_brings_back_only_that()
    {
        using var ads = new AdsHost();
        var sound = PlayingMusic(ads, "background");

        ads.Admob.Inter.RaiseOpening();
        var music = sound.musicList.Single();
        Assert.False(music.IsPlaying);
        ads.Admob.Inter.RaiseClosed();
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Closing_an_interstitial_opened_at_the_pause_panel_leaves_the_paused_music_paused()
    {
        using var ads = new AdsHost();
        var sound = PlayingMusic(ads, "backgroundorigin");
        sound.PauseMusic("backgroundorigin");

        ads.Admob.Inter.RaiseOpening();
        ads.Admob.Inter.RaiseClosed();

        Assert.False(sound.musicList.Single().IsPlaying);
    }

    [Fact]
    public void With_music_switched_off_during_the_ad_its_close_starts_nothing()
    {
        using var ads = new AdsHost();
        var sound = PlayingMusic(ads, "background");

        ads.Admob.Video.RaiseOpening();
        sound.MusicOff();
        ads.Admob.Video.RaiseClosed();

        Assert.False(sound.musicList.Single().IsPlaying);
    }

    [Fact]
    public void The_manager_answers_the_three_ad_switches_from_the_run_state()
    {
        using var ads = new AdsHost();
        (ads.State.adsPause, ads.State.adsOver, ads.State.adsReplay) = (4, 5, 6);
        var m = TarvoAdsManager.Instance;
        Assert.Equal((4, 5, 6), (m.GetAdsPause(), m.GetAdsOver(), m.GetAdsReplay()));
        Assert.Equal("(singleton) TarvoGame.TarvoAdsManager", m.GameObject.Name);
    }

    private static void Do(AdScheduler ads, string call)
    {
        switch (call)
        {
            case "ShowBannerRect": ads.ShowBannerRect(); break;
            case "ShowBanner": ads.ShowBanner(); break;
            case "EnableAds": ads.EnableAds(); break;
            case "DisableAds": ads.DisableAds(); break;
            case "HideBanner": ads.HideBanner(); break;
            default: throw new ArgumentException(call);
        }
    }
}
