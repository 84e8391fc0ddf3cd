using Pillfall.Engine.Input;
using Pillfall.Engine.Platform;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Online;
using Pillfall.Game.Scenes;
using Pillfall.Game.Screens;
using TarvoGame;
using Xunit;

namespace Pillfall.Game.Tests.Menus;

public sealed class HomeScreenTests
{
    private static bool Shows(MenuHost m, string button, string sprite) =>
        ReferenceEquals(m.Get<UiImage>(button).Sprite, m.Engine.Resources.Load(sprite));

    [Fact]
    public void A_first_start_plays_the_home_music_shows_both_switches_on_and_HARD_goes_straight_to_the_game_at_level_1()
    {
        using var m = MenuHost.Start().Settle();
        Assert.Equal(HomeScene.Name, m.Scene);
        Assert.Contains(m.Host.Audio.Events, e => e is { Action: "play", Clip: "background" });
        Assert.True(Shows(m, "ButtonMusic", MenuArt.MusicOn) && Shows(m, "ButtonSound", MenuArt.SoundOn));

        m.Click("ButtonHard");
        m.Host.Seconds(0.6f);
        Assert.Equal("HARD MODE", m.Text("TextMode"));
        m.Click("ButtonPlay");

        Assert.Equal(GameScene.Name, m.Scene);
        Assert.Equal((1, 1, 2, Difficulty.MID), (TarvoExecute.Instance.Level, TarvoExecute.Instance.LevelUnLock, TarvoExecute.Instance.Hard, StateHolder.difficulty));
        m.Host.Frame();
        Assert.Equal(1, m.Engine.Scenes.FindObjectOfType<GameManager>()!.currentLevel);
    }

    [Fact]
    public void With_14_levels_unlocked_in_EASY_play_opens_the_level_list_at_14()
    {
        using var m = MenuHost.Start(before: e => e.Prefs.SetInt("level_unlock1", 14)).Settle();

        m.Click("ButtonEasy");
        m.Host.Seconds(0.6f);
        m.Click("ButtonPlay");

        Assert.Equal(LevelScene.Name, m.Scene);
        var run = TarvoExecute.Instance;
        Assert.Equal((14, 14, 1, Difficulty.LOW), (run.Level, run.LevelUnLock, run.Hard, StateHolder.difficulty));
    }

    [Theory]
    [InlineData(Key.D1, "EASY MODE", Difficulty.LOW, 1)]
    [InlineData(Key.D2, "HARD MODE", Difficulty.MID, 2)]
    [InlineData(Key.D3, "HARDEST MODE", Difficulty.HI, 3)]
    public void Each_mode_key_opens_the_panel_named_after_it_and_play_uses_its_speed_and_number(Key key, string title, Difficulty speed, int hard)
    {
        using var m = MenuHost.Start().Settle();

        m.Tap(key);
        m.Host.Seconds(0.6f);
        Assert.Equal(title, m.Text("TextMode"));
        m.Tap(Key.Enter);

        Assert.Equal(GameScene.Name, m.Scene);
        Assert.Equal((speed, hard), (StateHolder.difficulty, TarvoExecute.Instance.Hard));
    }

    [Fact]
    public void The_home_screen_shows_each_modes_unlocked_level_and_best_score()
    {
        using var m = MenuHost.Start(before: e =>
        {
            e.Prefs.SetInt("level_unlock2", 7);
            e.Prefs.SetInt("bestscore2", 1234);
            e.Prefs.SetInt("bestscore3", 50);
        }).Settle();

        var info = m.Find("ButtonEasy").Transform.Find("Info")!.GameObject.GetComponent<Label>()!.Text;
        Assert.Equal("Level 1    Best 0", info);
        Assert.Equal("Level 7    Best 1234", m.Find("ButtonHard").Transform.Find("Info")!.GameObject.GetComponent<Label>()!.Text);
        Assert.Equal("Level 1    Best 50", m.Find("ButtonHardest").Transform.Find("Info")!.GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Music_off_and_on_again_restarts_background_from_the_start()
    {
        using var m = MenuHost.Start().Settle();
        m.Host.Audio.ClearEvents();

        m.Click("ButtonMusic");
        Assert.True(Shows(m, "ButtonMusic", MenuArt.MusicOff));
        Assert.Contains(m.Host.Audio.Events, e => e is { Action: "stop", Clip: "background" });
        Assert.Equal(0, m.Engine.Prefs.GetInt("music", 1));
        m.Host.Audio.ClearEvents();

        m.Tap(Key.M);
        Assert.True(Shows(m, "ButtonMusic", MenuArt.MusicOn));
        Assert.Contains(m.Host.Audio.Events, e => e is { Action: "play", Clip: "background" });
        var music = m.Engine.Scenes.FindObjectsOfType<Pillfall.Engine.Audio.AudioSource>().Single(s => s.GameObject.Name == "background");
        Assert.True(music.IsPlaying);
        Assert.True(music.Time < 0.1f, $"the music went on from {music.Time} s");
    }

    [Fact]
    public void Sound_off_plays_a_last_click_and_sound_on_plays_none()
    {
        using var m = MenuHost.Start().Settle();
        m.Host.Audio.ClearEvents();

        m.Click("ButtonSound");
        Assert.Single(m.Host.Audio.Events, e => e is { Action: "play", Clip: "click" });
        Assert.True(Shows(m, "ButtonSound", MenuArt.SoundOff));
        Assert.Equal(0, m.Engine.Prefs.GetInt("sound", 1));
        m.Host.Audio.ClearEvents();

        m.Tap(Key.S);
        Assert.DoesNotContain(m.Host.Audio.Events, e => e.Clip == "click");
        Assert.True(Shows(m, "ButtonSound", MenuArt.SoundOn));
        Assert.Equal(1, m.Engine.Prefs.GetInt("sound", 0));
    }

    [Fact]
    public void With_three_apps_and_five_tiles_from_index_2_the_tiles_show_apps_2_0_1_2_0()
    {
        using var m = MenuHost.Start().Settle();
        var apps = new[] { "A0", "A1", "A2" }.Select(n => new TarvoApp { appName = n, appPackage = "p." + n }).ToList();
        TarvoExecute.Instance.listApp = apps;
        // A seed whose first pick among three is 2.
        var seed = Enumerable.Range(0, 100).First(s => new EngineRandom(s).Range(0, 3) == 2);
        m.Engine.Random.Reseed(seed);

        var panel = m.FindAny("ModePanel")!.GetComponent<PanelMode>()!;
        panel.DisplayOtherAds(true);

        Assert.Equal(["A2", "A0", "A1", "A2", "A0"], panel.TileApps.Select(a => a!.appName));
        Assert.All(panel.adsOther, t => Assert.True(t.GameObject.ActiveSelf));
    }

    [Fact]
    public void An_empty_promotion_list_leaves_the_tiles_hidden_and_still_switches_the_banner()
    {
        using var m = MenuHost.Start(recordAds: true).Settle();
        TarvoExecute.Instance.listApp = new List<TarvoApp>();

        m.Tap(Key.D1);
        m.Host.Seconds(0.6f);

        Assert.All(Enumerable.Range(0, HomeScene.PromotionTiles), i => Assert.False(m.IsShown("AdsOther" + i)));
        Assert.True(m.BannerCount("show") >= 1);
        Assert.True(m.Ads.isBannerRect);
    }

    [Fact]
    public void Cancel_in_the_exit_dialog_leaves_the_home_screen_as_it_was()
    {
        using var m = MenuHost.Start().Settle();

        m.Click("ButtonExit");
        Assert.True(m.Engine.Dialog.IsOpen);
        Assert.Equal(HomeManager.ExitQuestion, m.Text("Message"));
        m.Click("Cancel");

        Assert.False(m.Engine.Dialog.IsOpen);
        Assert.False(m.Engine.Lifetime.QuitRequested);
        Assert.Equal(HomeScene.Name, m.Scene);
        Assert.False(m.IsShown("ModePanel"));
        m.Click("ButtonEasy");
        Assert.True(m.IsShown("ModePanel"));
    }

    [Fact]
    public void OK_in_the_exit_dialog_quits_through_the_normal_shutdown_so_the_unflushed_switches_reach_the_disk()
    {
        var dir = Directory.CreateTempSubdirectory("pillfall-exit-").FullName;
        try
        {
            using (var m = MenuHost.Start(dataPath: dir).Settle())
            {
                m.Tap(Key.S);
                m.Tap(Key.M);
                m.Tap(Key.Escape);
                Assert.True(m.Engine.Dialog.IsOpen);
                m.Tap(Key.Enter);
                Assert.True(m.Engine.Lifetime.QuitRequested);
                Assert.True(m.Engine.Prefs.IsDirty, "the switches were flushed before the quit; the test shows nothing");
            }
            var stored = File.ReadAllText(Path.Combine(dir, "preferences.json"));
            var prefs = new Pillfall.Engine.Storage.PreferenceStore(Path.Combine(dir, "preferences.json"));
            Assert.Equal((0, 0), (prefs.GetInt("sound", 1), prefs.GetInt("music", 1)));
            Assert.Contains("sound", stored);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void While_the_exit_dialog_is_open_no_home_key_or_click_acts_behind_it()
    {
        using var m = MenuHost.Start().Settle();
        m.Tap(Key.Escape);
        Assert.True(m.Engine.Dialog.IsOpen);
        m.Host.Audio.ClearEvents();

        // Tab and the arrows move the dialog's own focus; Enter or Space would answer it.
        foreach (var key in new[] { Key.D1, Key.D2, Key.M, Key.S, Key.Tab, Key.Down }) m.Tap(key);
        var easy = m.Find("ButtonEasy").GetComponent<UiRect>()!.ScreenRect.Center;
        m.Host.Input.Click(easy.X, easy.Y);
        m.Host.Frames(2);

        Assert.True(m.Engine.Dialog.IsOpen);
        Assert.False(m.IsShown("ModePanel"));
        Assert.Equal((1, 1), (m.Engine.Prefs.GetInt("music", 1), m.Engine.Prefs.GetInt("sound", 1)));
        Assert.Empty(m.Host.Audio.Events);
        // Escape answers the dialog only: it closes, and no second one opens behind it.
        m.Tap(Key.Escape);
        Assert.False(m.Engine.Dialog.IsOpen);
        Assert.False(m.Engine.Lifetime.QuitRequested);
        m.Host.Frames(5);
        Assert.False(m.Engine.Dialog.IsOpen);
    }

    [Fact]
    public void Escape_goes_back_from_the_leaderboard_to_the_panel_to_the_exit_question()
    {
        using var m = MenuHost.Start(recordAds: true).Settle();
        m.Tap(Key.D2);
        m.Host.Seconds(0.6f);
        var hides = m.BannerCount("hide");
        m.Click("ButtonHighScore");
        m.Host.Seconds(0.3f);
        Assert.True(m.IsShown("LeaderPanel"));
        var leader = m.Find("LeaderPanel").GetComponent<LeaderManager>()!;
        Assert.Equal(1f, leader.window!.LocalScale.X, 3);
        // Grown in, the board has filled itself for the mode chosen.
        Assert.Equal((TYPE_MODE.HARD, "HARD"), (leader.typeMode, leader.textTitle!.Text));
        Assert.Equal(hides + 1, m.BannerCount("hide"));
        Assert.False(m.Ads.isShowBanner);

        var shows = m.BannerCount("show");
        m.Tap(Key.Escape);
        m.Host.Seconds(0.3f);
        Assert.False(m.IsShown("LeaderPanel"));
        Assert.Equal(shows + 1, m.BannerCount("show"));
        Assert.True(m.Ads.isShowBanner && m.Ads.isBannerRect);
        Assert.True(m.IsShown("ModePanel"));
        m.Tap(Key.Escape);
        Assert.False(m.IsShown("ModePanel"));
        Assert.False(m.Engine.Dialog.IsOpen);
        m.Tap(Key.Escape);
        Assert.True(m.Engine.Dialog.IsOpen);
    }

    [Fact]
    public void The_leaderboards_own_close_button_leaves_the_panel_open_with_its_banner_back()
    {
        using var m = MenuHost.Start(recordAds: true).Settle();
        m.Tap(Key.D1);
        m.Host.Seconds(0.6f);
        m.Click("ButtonHighScore");
        m.Host.Seconds(0.3f);
        Assert.False(m.Ads.isShowBanner);

        var close = m.Find("LeaderPanel").GetComponentsInChildren<UiRect>().Single(r => r.GameObject.Name == "ButtonClose").ScreenRect.Center;
        m.Host.Input.Click(close.X, close.Y);
        m.Host.Seconds(0.3f);

        Assert.False(m.IsShown("LeaderPanel"));
        Assert.True(m.IsShown("ModePanel"));
        Assert.True(m.Ads.isShowBanner && m.Ads.isBannerRect);
        Assert.Single(m.Engine.Scenes.FindObjectsOfType<LeaderManager>(includeInactive: true));
    }

    [Fact]
    public void Closing_the_panel_during_its_grow_in_stops_it_so_nothing_fills_or_reshows_it()
    {
        using var m = MenuHost.Start(recordAds: true).Settle();
        m.Tap(Key.D1);
        m.Host.Seconds(0.2f);
        m.Click("ButtonClose");
        var banners = m.BannerCount("show");

        m.Host.Seconds(1);

        Assert.False(m.IsShown("ModePanel"));
        Assert.Single(m.Engine.Scenes.FindObjectsOfType<PanelMode>(includeInactive: true));
        Assert.Equal(banners, m.BannerCount("show"));
        Assert.Null(m.FindAny("ModePanel")!.GetComponent<PanelMode>()!.OpenMode);
    }

    [Fact]
    public void Opening_another_mode_during_the_grow_in_fills_the_panel_once_for_the_new_mode()
    {
        using var m = MenuHost.Start(recordAds: true).Settle();
        var before = m.BannerCount("show");
        m.Tap(Key.D1);
        m.Host.Seconds(0.2f);
        m.Tap(Key.D3);

        m.Host.Seconds(1);

        Assert.Equal("HARDEST MODE", m.Text("TextMode"));
        // One grow-in completed: its own banner call and the one of filling the panel.
        Assert.Equal(before + 2, m.BannerCount("show"));
        Assert.Equal(TYPE_MODE.HARDEST, m.Find("ModePanel").GetComponent<PanelMode>()!.OpenMode);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 500)]
    [InlineData(1920, 400)]
    public void The_panels_window_sits_wholly_above_the_banner_at_every_window_size(int width, int height)
    {
        using var m = MenuHost.Start(width: 540, height: 960).Settle();
        m.Engine.Screen.Set(width, height);
        m.Tap(Key.D1);
        m.Host.Seconds(0.6f);

        var window = m.Find("BgModePanel").GetComponent<UiRect>()!.ScreenRect;
        Assert.True(window.Y >= 0, $"the window's top is {window.Y} px, off the window");
        Assert.True(window.Y + window.Height <= height - m.Ads.CalculateBannerRectHeight() + 0.5f,
            $"the window reaches {window.Y + window.Height} px, into the banner's {m.Ads.CalculateBannerRectHeight()} px at the bottom of {height}");
        Assert.True(window.X >= 0 && window.X + window.Width <= width);
    }

    [Fact]
    public void An_open_panel_stays_above_the_banner_when_the_window_is_resized()
    {
        using var m = MenuHost.Start().Settle();
        m.Tap(Key.D2);
        m.Host.Seconds(0.6f);

        m.Engine.Screen.Set(400, 500);
        m.Host.Frame();

        var window = m.Find("BgModePanel").GetComponent<UiRect>()!.ScreenRect;
        Assert.True(window.Y >= 0 && window.Y + window.Height <= 500 - m.Ads.CalculateBannerRectHeight() + 0.5f, $"the window is at {window} in a 400x500 window");
    }

    [Theory]
    [InlineData(null, null, false, false)]
    [InlineData("com.example.pillfall", null, true, false)]
    [InlineData(null, "https://example.com/maker", false, true)]
    // An id that is no package name makes no store link, so its button would be dead.
    [InlineData("not a package/../id", null, false, false)]
    public void Buttons_whose_address_is_not_set_are_hidden(string? packageId, string? page, bool rateShown, bool pageShown)
    {
        using var m = MenuHost.Start(settings: new Dictionary<string, string?> { ["App:PackageId"] = packageId, ["App:MakerPageUrl"] = page }).Settle();

        Assert.Equal((rateShown, pageShown), (m.IsShown("ButtonRate"), m.IsShown("ButtonPage")));
        var opener = (RecordingUrlOpener)m.Engine.UrlOpener;
        if (rateShown) m.Click("ButtonRate");
        if (pageShown) m.Click("ButtonPage");
        Assert.Equal(new[] { rateShown ? "market://details?id=" + packageId : null, page }.OfType<string>(), opener.Opened);
    }

    [Fact]
    public void Gift_asks_for_a_rewarded_video_without_a_click()
    {
        using var m = MenuHost.Start(recordAds: true).Settle();
        m.Host.Audio.ClearEvents();
        m.Admob.Video.Loaded = true;
        TarvoExecute.Instance.TimeReward = 1000;

        m.Click("ButtonGift");

        Assert.Single(m.Admob.Log, "admob video show");
        Assert.DoesNotContain(m.Host.Audio.Events, e => e.Clip == "click");
    }
}
