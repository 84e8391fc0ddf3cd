using Pillfall.Game.Data;
using Pillfall.Game.Scenes;
using Pillfall.Game.Tests.Online;
using Xunit;

namespace Pillfall.Game.Tests.Hooks;

/// <summary>
/// Where among the game screen's own steps each ad call falls, through the real scene and its buttons'
/// handlers: every ad call is written down with the panels, the tile, the time scale and any scene load
/// as they were at that moment.
/// </summary>
public sealed class HookOrderTests
{
    private const string Playing = "pause off, end off, tile off, time 1, load none";

    [Theory]
    // The interstitial comes before the panel, the rectangle banner after the panel and the tile, both before time stops.
    [InlineData(1, new[] { "inter show | " + Playing, "banner show | pause on, end off, tile on, time 1, load none" })]
    [InlineData(0, new[] { "banner show | pause on, end off, tile on, time 1, load none" })]
    public void Pause_asks_for_its_interstitial_before_the_panel_and_the_banner_after_it_then_stops_time(int pause, string[] expected)
    {
        using var g = HookedGame.Open();
        g.SetSwitches(pause, 1, 1);
        g.RunUntilPlaying();

        Assert.Equal(expected, g.Calls(g.Screen.PauseClick));
        Assert.Equal(0, g.Host.Engine.Clock.TimeScale);
        Assert.True(g.Tile.GameObject.ActiveSelf);
    }

    [Fact]
    public void Resume_hides_the_banner_after_the_panel_and_the_tile_and_asks_for_no_interstitial()
    {
        using var g = HookedGame.Open();
        g.SetSwitches(1, 1, 1);
        g.RunUntilPlaying();
        g.Screen.PauseClick();

        Assert.Equal(["banner hide | " + Playing], g.Calls(g.Screen.ResumeClick));
    }

    [Theory]
    [InlineData(1, new[] { "banner hide | " + Playing, "inter show | pause off, end off, tile off, time 1, load GameScene" })]
    [InlineData(0, new[] { "banner hide | " + Playing })]
    public void Replay_hides_the_banner_before_the_load_and_asks_for_its_interstitial_after_it(int replay, string[] expected)
    {
        using var g = HookedGame.Open();
        g.SetSwitches(1, 1, replay);
        g.RunUntilPlaying();
        g.Screen.PauseClick();

        Assert.Equal(expected, g.Calls(g.Screen.PauseReplayClick));
        g.Host.Frames(2);
        Assert.Equal(GameScene.Name, g.Host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(0, g.Game.score);
    }

    [Fact]
    public void Home_hides_the_tile_and_leaves_the_ordinary_banner_before_the_home_screen_loads()
    {
        using var g = HookedGame.Open();
        g.SetSwitches(1, 1, 1);
        g.RunUntilPlaying();
        g.Screen.PauseClick();

        Assert.Equal(["banner hide | " + Playing], g.Calls(g.Screen.HomeClick));
        Assert.False(g.Ads.isBannerRect);
        g.Host.Frames(2);
        Assert.Equal(HomeScene.Name, g.Host.Engine.Scenes.ActiveScene.Name);
    }

    [Theory]
    // adsOver on: the end panel asks, "Next" does not; adsOver off and adsReplay on: the reverse.
    [InlineData(true, 1, 1, new[] { "inter show" }, new string[0])]
    [InlineData(true, 0, 1, new string[0], new[] { "inter show" })]
    [InlineData(false, 1, 1, new[] { "inter show" }, new string[0])]
    [InlineData(false, 0, 1, new string[0], new[] { "inter show" })]
    [InlineData(true, 0, 0, new string[0], new string[0])]
    public void The_end_panel_and_its_button_ask_for_one_interstitial_between_them(bool win, int over, int replay, string[] atPanel, string[] atNext)
    {
        using var g = HookedGame.Open(level: 2);
        g.SetSwitches(0, over, replay);
        g.RunUntilPlaying();
        if (win) g.ClearViruses();
        else g.BlockSpawn();

        var panel = g.Calls(() => Assert.True(g.Host.RunUntil(() => g.Game.Screen.panelStatus!.ActiveSelf, 600), "the end panel never showed"));
        const string Shown = "pause off, end on, tile on, time 1, load none";
        Assert.Equal(new[] { "banner show | " + Shown }.Concat(atPanel.Select(a => a + " | " + Shown)), panel);
        Assert.Equal(win ? "GAME WIN" : "GAME OVER", g.Game.Screen.textStatus!.Text);

        var next = g.Calls(g.Screen.ProcessWinAndLost);
        Assert.Equal(new[] { "banner hide | " + Playing }.Concat(atNext.Select(a => a + " | " + Playing)), next);
        Assert.Equal(win ? 3 : 2, g.Game.currentLevel);
    }

    [Fact]
    public void A_won_level_goes_into_the_own_record_and_is_uploaded_and_the_next_level_opens()
    {
        using var g = HookedGame.Open(level: 4, hard: 2, run: _ =>
        {
            DataManager.SetFbId("me");
            DataManager.SetMeLeader(new LeaderConfig { FbId = "me", UserName = "Ann", Level_Easy = 9, Time_Easy = 90, Level_Hard = 3, Time_Hard = 30 });
        });
        g.SetSwitches(0, 0, 0);
        g.RunUntilPlaying();
        g.Host.Seconds(1);
        g.ClearViruses();

        Assert.True(g.Host.RunUntil(() => g.Game.gameWon, 100));
        var time = g.Game.totalTime;
        g.Host.Pump(() => g.Http.Requests.Any(r => r.Method == "PUT"));

        var stored = DataManager.GetMeLeader()!;
        Assert.Equal((9, 90f, 4, time), (stored.Level_Easy, stored.Time_Easy, stored.Level_Hard, stored.Time_Hard));
        Assert.True(time >= 0.9f, $"the play time was {time}");
        var put = Assert.Single(g.Http.Requests, r => r.Method == "PUT");
        Assert.Equal(OnlineHost.DatabaseUrl + "/Leaderboard/me.json", put.Url);
        Assert.Equal(5, DataManager.GetLevelUnlock(2));
    }

    [Fact]
    public void With_three_apps_repeated_pauses_show_each_of_them_the_last_included()
    {
        using var g = HookedGame.Open(seed: 3);
        g.SetSwitches(0, 0, 0);
        g.RunUntilPlaying();

        var seen = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            g.Screen.PauseClick();
            Assert.True(g.Tile.GameObject.ActiveSelf);
            seen.Add(g.Tile.appCap!.appName);
            g.Screen.ResumeClick();
            Assert.False(g.Tile.GameObject.ActiveSelf);
        }

        Assert.Equal(["App 0", "App 1", "App 2"], seen.Order());
    }

    [Fact]
    public void The_board_coming_in_hides_the_banner_and_leaving_brings_back_what_the_screens_last_wanted()
    {
        using var g = HookedGame.Open();
        g.Ads.ShowBannerRect();
        Assert.Equal(["banner show"], Names(g.Calls(() => g.Host.Load(HomeScene.Name))));
        Assert.Equal(["banner hide"], Names(g.Calls(() => g.Host.Load(GameScene.Name))));
        Assert.False(g.Ads.isShowBanner);
    }

    private static List<string> Names(List<string> steps) => steps.Select(s => s.Split(" | ")[0]).ToList();

    [Fact]
    public void The_boards_own_operations_reach_the_tile_and_the_own_store_page()
    {
        using var g = HookedGame.Open();
        g.SetSwitches(0, 0, 0);

        g.Game.DisplayAdsOther(true);
        Assert.True(g.Game.Screen.otherAds!.GameObject.ActiveSelf);
        Assert.Same(g.Tile, g.Game.Screen.otherAds);
        g.Game.DisplayAdsOther(false);
        Assert.False(g.Tile.GameObject.ActiveSelf);

        g.Game.AdsOtherClick();
        Assert.Equal(["market://details?id=com.tarvo.pillfall"], ((Pillfall.Engine.Platform.RecordingUrlOpener)g.Host.Engine.UrlOpener).Opened);
    }
}
