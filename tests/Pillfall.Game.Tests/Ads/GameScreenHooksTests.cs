using Pillfall.Engine.Platform;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using Pillfall.Game.Tests.Online;

namespace Pillfall.Game.Tests.Ads;

public sealed class GameScreenHooksTests
{
    private const string BannerShow = "banner0 show";
    private const string BannerHide = "banner0 hide";
    private const string Inter = "admob inter show";

    private static LeaderConfig Stored => DataManager.GetMeLeader()!;

    private static HooksHost WithRecord(int hard, LeaderConfig record)
    {
        var h = new HooksHost();
        h.Run.Hard = hard;
        DataManager.SetFbId("me");
        DataManager.SetMeLeader(record);
        return h;
    }

    private static LeaderConfig Record() => new()
    {
        FbId = "me",
        UserName = "Ann",
        CountryCode = "VN",
        Level_Easy = 9,
        Time_Easy = 90,
        Level_Hard = 3,
        Time_Hard = 30,
        Level_Hardest = 1,
        Time_Hardest = 10,
    };

    [Fact]
    public void A_won_hard_level_goes_into_the_hard_fields_only_and_is_uploaded()
    {
        using var h = WithRecord(2, Record());

        h.Hooks.OnWinOutcome(5, 42.5f);
        h.Host.Pump(() => h.Http.Requests.Any(r => r.Method == "PUT"));

        var s = Stored;
        Assert.Equal((9, 90f, 5, 42.5f, 1, 10f), (s.Level_Easy, s.Time_Easy, s.Level_Hard, s.Time_Hard, s.Level_Hardest, s.Time_Hardest));
        var put = Assert.Single(h.Http.Requests, r => r.Method == "PUT");
        Assert.Equal(OnlineHost.DatabaseUrl + "/Leaderboard/me.json", put.Url);
        Assert.Contains("\"Level_Hard\":5,\"Time_Hard\":42.5", put.Body);
    }

    [Theory]
    [InlineData(1, 10, 5f, "easy")]
    [InlineData(3, 2, 5f, "hardest")]
    [InlineData(2, 3, 29f, "hard")]
    public void The_mode_played_is_the_one_written(int hard, int level, float time, string written)
    {
        using var h = WithRecord(hard, Record());
        h.Hooks.SendScore(level, time);
        var s = Stored;
        var expected = Record();
        if (written == "easy") (expected.Level_Easy, expected.Time_Easy) = (level, time);
        if (written == "hard") (expected.Level_Hard, expected.Time_Hard) = (level, time);
        if (written == "hardest") (expected.Level_Hardest, expected.Time_Hardest) = (level, time);
        Assert.Equal(expected.ToJson(), s.ToJson());
    }

    [Theory]
    [InlineData(3, TYPE_MODE.EASY, "Level_Hardest\":4,\"Time_Hardest\":8")]
    [InlineData(1, TYPE_MODE.HARDEST, "Level_Easy\":10,\"Time_Easy\":8")]
    [InlineData(2, TYPE_MODE.EASY, "Level_Hard\":4,\"Time_Hard\":8")]
    public void A_result_of_a_mode_other_than_the_chosen_one_is_uploaded_under_the_mode_played(int hard, TYPE_MODE chosen, string uploaded)
    {
        using var h = WithRecord(hard, Record());
        // The leaderboard's best record would refuse the result under the chosen mode, and take it under the one played.
        var best = Record();
        best.SetValue(chosen, 99, 1);
        h.Host.Engine.Prefs.SetString(DataManager.BEST_LEADER, best.ToJson());
        GameFirebaseConfig.TypeMode = chosen;
        var level = hard == 1 ? 10 : 4;

        h.Hooks.SendScore(level, 8);
        h.Host.Pump(() => h.Http.Requests.Any(r => r.Method == "PUT"));

        Assert.Contains(uploaded, Assert.Single(h.Http.Requests, r => r.Method == "PUT").Body);
        Assert.Equal(chosen, GameFirebaseConfig.TypeMode);
    }

    [Theory]
    [InlineData(0, 50, 1f)]   // no mode chosen yet
    [InlineData(2, 2, 1f)]    // a lower level
    [InlineData(2, 3, 30f)]   // the same level, no faster
    [InlineData(2, 3, 31f)]   // the same level, slower
    public void A_result_that_does_not_beat_the_record_or_has_no_mode_is_neither_stored_nor_sent(int hard, int level, float time)
    {
        using var h = WithRecord(hard, Record());
        h.Hooks.SendScore(level, time);
        h.Host.Settle();
        Assert.Equal(Record().ToJson(), Stored.ToJson());
        Assert.DoesNotContain(h.Http.Requests, r => r.Method == "PUT");
    }

    [Fact]
    public void Without_an_own_record_nothing_is_uploaded()
    {
        using var h = new HooksHost();
        h.Run.Hard = 2;
        h.Hooks.SendScore(5, 1);
        h.Host.Settle();
        Assert.Null(DataManager.GetMeLeader());
        Assert.DoesNotContain(h.Http.Requests, r => r.Method == "PUT");
    }

    [Fact]
    public void With_no_sibling_apps_the_tile_is_left_as_it_was()
    {
        using var h = new HooksHost();
        h.Hooks.DisplayAdsOther(true);
        Assert.False(h.Tile.GameObject.ActiveSelf);
        Assert.Null(h.Tile.appCap);
    }

    [Fact]
    public void The_tile_takes_a_uniform_random_app_each_time_so_every_app_shows_over_time()
    {
        const int seed = 11;
        using var h = new HooksHost(seed);
        h.Run.listApp = HooksHost.Apps(3);
        var expected = new EngineRandom(seed);

        var seen = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            h.Hooks.DisplayAdsOther(i % 2 == 0);
            seen.Add(h.Run.listApp.IndexOf(h.Tile.appCap!));
            Assert.Equal(i % 2 == 0, h.Tile.GameObject.ActiveSelf);
        }

        Assert.Equal(Enumerable.Range(0, 12).Select(_ => expected.Range(0, 3)), seen);
        Assert.Equal([0, 1, 2], seen.Distinct().Order());
    }

    [Fact]
    public void The_promotion_row_takes_consecutive_apps_from_a_random_start_and_wraps()
    {
        const int seed = 5;
        using var h = new HooksHost(seed);
        h.Run.listApp = HooksHost.Apps(4);
        var tiles = Enumerable.Range(0, 3).Select(_ => TarvoGame.AdsOtherTile.Build(new Pillfall.Engine.Scenes.SceneObject("Tile"))).ToList();
        var start = new EngineRandom(seed).Range(0, 4);

        var log = h.Admob.From(() => TarvoGame.AdsOtherRow.DisplayOtherAds(tiles, true));

        Assert.Equal(Enumerable.Range(start, 3).Select(i => i % 4), tiles.Select(t => h.Run.listApp.IndexOf(t.appCap!)));
        Assert.Equal([BannerShow], log);
        Assert.Equal([BannerHide], h.Admob.From(() => TarvoGame.AdsOtherRow.DisplayOtherAds(tiles, false)));
        Assert.All(tiles, t => Assert.False(t.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_own_store_page_opens_with_a_click()
    {
        using var h = new HooksHost();
        h.Hooks.AdsOtherClick();
        Assert.Equal(["market://details?id=com.tarvo.pillfall"], h.Opened);
    }

    // ---- The moments, with the ad switches as the rows of the table give them ----

    [Theory]
    [InlineData(1, 1, new[] { BannerShow, Inter }, new[] { BannerHide })]
    [InlineData(0, 1, new[] { BannerShow }, new[] { BannerHide, Inter })]
    [InlineData(0, 0, new[] { BannerShow }, new[] { BannerHide })]
    public void The_end_panel_and_next_ask_for_one_interstitial_between_them(int over, int replay, string[] atPanel, string[] atNext)
    {
        using var h = new HooksHost();
        (h.Run.adsOver, h.Run.adsReplay, h.Run.Time_Ads) = (over, replay, 0);
        h.Run.listApp = HooksHost.Apps(2);

        Assert.Equal(atPanel, h.Calls(h.Hooks.OnEndPanelShown));
        Assert.True(h.Tile.GameObject.ActiveSelf);
        Assert.Equal(atNext, h.Calls(h.Hooks.OnNextOrRetry));
        Assert.False(h.Tile.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, new[] { Inter, BannerShow })]
    [InlineData(0, new[] { BannerShow })]
    public void Pause_asks_for_an_interstitial_first_when_the_switch_is_on_then_shows_the_tile_and_the_banner(int pause, string[] expected)
    {
        using var h = new HooksHost();
        (h.Run.adsPause, h.Run.Time_Ads) = (pause, 0);
        h.Run.listApp = HooksHost.Apps(2);

        var calls = h.Calls(() =>
        {
            h.Hooks.OnPauseClicked();
            h.Hooks.OnPausePanelShown();
        });

        Assert.Equal(expected, calls);
        Assert.True(h.Tile.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, new[] { BannerHide, Inter })]
    [InlineData(0, new[] { BannerHide })]
    public void Replay_from_the_pause_panel_hides_the_banner_and_asks_when_the_replay_switch_is_on(int replay, string[] expected)
    {
        using var h = new HooksHost();
        (h.Run.adsReplay, h.Run.adsOver, h.Run.Time_Ads) = (replay, 1, 0);
        h.Ads.ShowBannerRect();

        var calls = h.Calls(() =>
        {
            h.Hooks.OnPausePanelHidden();
            h.Host.Engine.Scenes.LoadScene("Board");
            h.Hooks.OnReplayLoading();
        });

        Assert.Equal(expected, calls);
    }

    [Fact]
    public void Resume_hides_the_tile_and_the_banner_and_asks_for_no_interstitial()
    {
        using var h = new HooksHost();
        (h.Run.adsPause, h.Run.adsOver, h.Run.adsReplay) = (1, 1, 1);
        h.Run.listApp = HooksHost.Apps(1);
        h.Hooks.OnPausePanelShown();
        Assert.Equal([BannerHide], h.Calls(h.Hooks.OnPausePanelHidden));
        Assert.False(h.Tile.GameObject.ActiveSelf);
    }

    [Fact]
    public void Home_hides_the_tile_and_leaves_the_ordinary_banner_so_leaving_the_scene_keeps_it_hidden()
    {
        using var h = new HooksHost();
        h.Run.listApp = HooksHost.Apps(1);
        h.Hooks.OnPausePanelShown();

        var calls = h.Calls(() =>
        {
            h.Hooks.OnHome();
            h.Host.Load("Home");
        });

        Assert.Equal([BannerHide, BannerHide], calls);
        Assert.False(h.Ads.isBannerRect);
        Assert.True(h.Ads.isShowBanner);
    }

    [Fact]
    public void The_board_coming_in_hides_the_banner_and_its_scene_going_brings_the_rectangle_back()
    {
        using var h = new HooksHost();
        h.Host.Load("Home");
        h.Ads.ShowBannerRect();
        Assert.Equal([BannerHide], h.Calls(() => h.Host.Load("Board")));
        Assert.False(h.Ads.isShowBanner);
        Assert.Equal([BannerShow], h.Calls(() => h.Host.Load("Home")));
    }
}
