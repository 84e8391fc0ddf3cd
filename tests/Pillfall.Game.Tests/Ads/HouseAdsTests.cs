using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Engine.Platform;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices.Ads;
using Pillfall.Game.Tests.Online;
using TarvoGame;

namespace Pillfall.Game.Tests.Ads;

/// <summary>The desktop's in-window ads under the ad manager, their events raised off the main thread as a real client's are.</summary>
public sealed class HouseAdsTests
{
    private sealed class House : IDisposable
    {
        public House(Dictionary<string, string?>? knobs = null)
        {
            var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase)
            {
                ["Database:Url"] = OnlineHost.DatabaseUrl,
                ["Network:TimeoutSeconds"] = "3600",
                ["Database:TimeoutSeconds"] = "3600",
                ["Ads:Test:LoadSeconds"] = "0",
                ["Ads:Test:InterstitialSeconds"] = "2",
                ["Ads:Test:VideoSeconds"] = "3",
            };
            foreach (var (k, v) in knobs ?? new()) values[k] = v;
            var never = new FakeHttpHandler((_, token) => Task.Delay(Timeout.Infinite, token).ContinueWith(_ => new HttpResponseMessage(), TaskScheduler.Default));
            Host = new HeadlessHost(new EngineOptions { Http = new HttpClient(never), Settings = new Settings(values) }, e =>
            {
                e.Scenes.Register("Home", _ => { });
                e.Scenes.Register("Game", _ => new SceneObject("Watcher").AddComponent<EscapeCounter>());
            });
            AdClients.InstallHouseAds(Host.Engine);
            Host.Load("Home");
            Run = TarvoExecute.Instance;
            Run.listApp = HooksHost.Apps(2);
            TarvoAdsManager.Instance.setup();
            if (knobs?.ContainsKey("Ads:Test:Fail") != true) Host.Pump(() => Ads.interstitialAM!.IsLoaded() && Ads.rewardBasedVideoAM!.IsLoaded());
        }

        public HeadlessHost Host { get; }
        public TarvoExecute Run { get; }
        public AdScheduler Ads => AdScheduler.For(Host.Engine);
        public HouseAdCard? Card => Host.Engine.Scenes.FindObjectOfType<HouseAdCard>();
        public SceneObject? Find(string name) => Host.Engine.Scenes.AllObjects().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);
        public string? Text(string name) => Find(name)?.GetComponent<Label>()?.Text;

        public void ClickOn(string name)
        {
            var r = Find(name)!.GetComponent<UiRect>()!.ScreenRect;
            Host.Input.Click(r.Center.X, r.Center.Y);
            Host.Frames(2);
        }

        public void Dispose() => Host.Dispose();
    }

    private sealed class EscapeCounter : Component
    {
        public int Downs;
        protected override void Update()
        {
            if (Keyboard.GetKeyDown(Key.Escape)) Downs++;
        }
    }

    [Fact]
    public void An_interstitial_counts_down_then_closes_and_the_next_one_is_asked_for()
    {
        using var h = new House();
        var shown = h.Ads.interstitialAM!;
        h.Ads.ShowInter();
        h.Host.Frame();

        Assert.NotNull(h.Card);
        Assert.Equal("Close in 2", h.Text("Status"));
        Assert.Null(h.Find("ButtonClose"));
        // The banner loaded first and took the first app; the card takes the next.
        Assert.Equal("App 1", h.Text("AppName"));
        Assert.True(h.Host.Engine.Overlays.IsOpen);

        h.Host.Seconds(1);
        Assert.Equal("Close in 1", h.Text("Status"));
        h.Host.Seconds(1.1f);
        Assert.NotNull(h.Find("ButtonClose"));

        h.ClickOn("ButtonClose");
        h.Host.Pump(() => !ReferenceEquals(shown, h.Ads.interstitialAM));

        Assert.Null(h.Card);
        Assert.False(h.Host.Engine.Overlays.IsOpen);
    }

    [Fact]
    public void While_an_interstitial_is_open_the_game_stands_still_hears_no_keys_and_the_card_outlives_the_replay_load()
    {
        using var h = new House();
        h.Host.Load("Game");
        h.Host.Engine.Scenes.LoadScene("Game");
        h.Ads.ShowInter();
        h.Host.Frame();
        var time = h.Host.Engine.Clock.Time;

        h.Host.Input.Tap(Key.Escape);
        h.Host.Frames(30);

        Assert.NotNull(h.Card);
        Assert.Equal(time, h.Host.Engine.Clock.Time);
        Assert.Equal(1f, h.Host.Engine.Clock.TimeScale);
        Assert.Equal(0, h.Host.Engine.Scenes.FindObjectOfType<EscapeCounter>()!.Downs);
        Assert.Equal(0f, h.Run.TimeAds);
    }

    [Fact]
    public void The_card_shows_the_sibling_apps_in_turn_and_its_button_opens_the_store_page()
    {
        using var h = new House();
        h.Ads.ShowInter();
        h.Host.Frame();
        h.ClickOn("ButtonInstall");
        Assert.Equal(["market://details?id=com.tarvo.app1"], ((RecordingUrlOpener)h.Host.Engine.UrlOpener).Opened);
        h.Host.Seconds(2.1f);
        h.ClickOn("ButtonClose");
        h.Host.Pump(() => h.Ads.interstitialAM!.IsLoaded());
        h.Run.TimeAds = 100;
        h.Ads.ShowInter();
        h.Host.Frame();
        Assert.Equal("App 0", h.Text("AppName"));
    }

    [Fact]
    public void A_video_closed_early_is_never_rewarded()
    {
        using var h = new House();
        h.Ads.ShowVideoReward();
        h.Host.Frame();
        Assert.NotNull(h.Find("ProgressFill"));
        h.Host.Seconds(1);
        h.ClickOn("ButtonClose");
        h.Host.Pump(() => h.Ads.rewardBasedVideoAM!.IsLoaded());

        Assert.False(h.Ads.beRewardedAM);
        Assert.Null(h.Card);
    }

    [Fact]
    public void A_video_played_to_its_end_is_rewarded_until_it_closes()
    {
        using var h = new House();
        h.Ads.ShowVideoReward();
        h.Host.Frame();
        h.Host.Seconds(3.1f);
        h.Host.Pump(() => h.Ads.beRewardedAM);
        Assert.Equal(HouseAdCard.WatchedText, h.Text("Status"));
        Assert.Equal(700f, h.Find("ProgressFill")!.GetComponent<UiRect>()!.Size.X);

        h.ClickOn("ButtonClose");
        h.Host.Pump(() => !h.Ads.beRewardedAM);
        Assert.Null(h.Card);
    }

    [Theory]
    [InlineData(3.1f, ShowResult.Finished)]
    [InlineData(1f, ShowResult.Skipped)]
    public void The_second_networks_video_finishes_only_when_played_to_its_end(float watched, ShowResult expected)
    {
        using var h = new House();
        var kesto = AdClients.For(h.Host.Engine).Kesto;
        ShowResult? result = null;
        kesto.Show(HouseKestoClient.RewardedPlacement, r => result = r);
        h.Host.Frame();
        h.Host.Seconds(watched);
        h.ClickOn("ButtonClose");
        h.Host.Pump(() => result is not null);
        Assert.Equal(expected, result);
    }

    [Fact]
    public void With_failing_shows_the_second_network_reports_a_failure_and_opens_nothing()
    {
        using var h = new House(new() { ["Ads:Test:Fail"] = "true" });
        var kesto = AdClients.For(h.Host.Engine).Kesto;
        ShowResult? result = null;
        kesto.Show(HouseKestoClient.RewardedPlacement, r => result = r);
        h.Host.Pump(() => result is not null);
        Assert.Equal(ShowResult.Failed, result);
        Assert.Null(h.Card);
    }

    [Fact]
    public void With_no_fill_nothing_loads_and_the_first_network_shows_nothing()
    {
        var values = new Dictionary<string, string?> { ["Ads:Test:Fill"] = "false", ["Ads:Test:LoadSeconds"] = "0" };
        using var host = new HeadlessHost(new EngineOptions { Settings = new Settings(values) }, e => e.Scenes.Register("Home", _ => { }));
        AdClients.InstallHouseAds(host.Engine);
        host.Load("Home");
        var failures = new List<string>();
        var inter = AdClients.For(host.Engine).Admob.CreateInterstitial("unit");
        inter.OnAdFailedToLoad += failures.Add;
        inter.LoadAd(new AdRequest.Builder().Build());
        host.Pump(() => failures.Count > 0);

        Assert.Equal(["No fill"], failures);
        Assert.False(inter.IsLoaded());
        Assert.False(AdClients.For(host.Engine).Kesto.IsReady());
    }

    [Fact]
    public void The_rectangle_banner_sits_at_the_bottom_with_a_sibling_app_and_opens_its_store_page()
    {
        using var h = new House();
        h.Ads.ShowBannerRect();
        h.Host.Pump(() => h.Find("BannerRect") is not null);
        var rect = h.Find("BannerRect")!.GetComponent<UiRect>()!.ScreenRect;

        Assert.Equal((300f, 250f, 960f), (rect.Width, rect.Height, rect.Y + rect.Height));
        Assert.Equal(250f, h.Ads.CalculateBannerRectHeight());
        Assert.StartsWith("App ", h.Text("AppName"));
        h.ClickOn("BannerRect");
        Assert.Single(((RecordingUrlOpener)h.Host.Engine.UrlOpener).Opened);

        h.Ads.DisableAds();
        Assert.Null(h.Find("BannerRect"));
        h.Host.Load("Game");
        h.Ads.EnableAds();
        Assert.NotNull(h.Find("BannerRect"));
    }

    [Fact]
    public void Load_events_arrive_on_the_main_thread_in_a_later_frame()
    {
        using var h = new House();
        var main = Environment.CurrentManagedThreadId;
        var heard = new List<(int Thread, long Frame)>();
        var inter = AdClients.For(h.Host.Engine).Admob.CreateInterstitial("unit");
        inter.OnAdLoaded += () => heard.Add((Environment.CurrentManagedThreadId, h.Host.Engine.Clock.FrameCount));
        var asked = h.Host.Engine.Clock.FrameCount;
        inter.LoadAd(new AdRequest.Builder().Build());
        Assert.Empty(heard);

        h.Host.Pump(() => heard.Count > 0);

        var (thread, frame) = Assert.Single(heard);
        Assert.Equal(main, thread);
        Assert.True(frame > asked);
    }

    [Fact]
    public void The_consent_and_the_test_mode_are_kept_by_the_clients_and_sent_nowhere()
    {
        var http = new FakeHttpHandler((_, token) => Task.Delay(Timeout.Infinite, token).ContinueWith(_ => new HttpResponseMessage(), TaskScheduler.Default));
        using var host = new HeadlessHost(new EngineOptions { Http = new HttpClient(http), Settings = new Settings([new("Ads:Test:LoadSeconds", "0"), new("Ads:GameId", "7654321")]) },
            e => e.Scenes.Register("Home", _ => new SceneObject("Ads").AddComponent<TarvoAdsManager>()));
        AdClients.InstallHouseAds(host.Engine);
        host.Load("Home");
        host.Frame();
        TarvoAdsManager.Instance.setup();
        host.Settle();

        var clients = AdClients.For(host.Engine);
        Assert.True(((HouseAdmobClient)clients.Admob).MediationConsent);
        Assert.Equal(("7654321", true), (((HouseKestoClient)clients.Kesto).GameId, ((HouseKestoClient)clients.Kesto).TestMode));
        Assert.Empty(http.Requests);
    }

    [Fact]
    public void Without_house_ads_installed_nothing_ever_loads()
    {
        using var host = new HeadlessHost(null, e => e.Scenes.Register("Home", _ => { }));
        host.Load("Home");
        AdScheduler.For(host.Engine).setup();
        host.Settle();
        Assert.False(AdScheduler.For(host.Engine).interstitialAM!.IsLoaded());
        Assert.False(AdClients.For(host.Engine).Kesto.IsSupported);
    }
}
