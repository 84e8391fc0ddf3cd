using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices.Ads;
using Pillfall.Game.Tests.Online;
using TarvoGame;

namespace Pillfall.Game.Tests.Ads;

public sealed class InterstitialRotationTests
{
    private const string Admob = "admob inter show";
    private const string Kesto = "kesto default show";

    /// <summary>One ask with both networks holding an ad; what it showed.</summary>
    private static string Ask(AdsHost ads)
    {
        if (ads.Admob.Interstitials.Count > 0) ads.Admob.Inter.Loaded = true;
        ads.Kesto.Ready.Add("");
        var shown = ads.From(ads.Ads.ShowInter).Where(l => l.EndsWith(" show", StringComparison.Ordinal)).ToList();
        return shown.Count == 0 ? "nothing" : string.Join("+", shown);
    }

    private static AdsHost Numbers(int admob, int kesto, int gap)
    {
        var ads = new AdsHost();
        (ads.State.Admob_Ads, ads.State.Kesto_Ads, ads.State.Time_Ads) = (admob, kesto, gap);
        ads.Ads.setup();
        return ads;
    }

    [Fact]
    public void Two_of_the_first_network_one_of_the_second_then_a_counted_ask_that_shows_nothing_and_a_fifth_at_once()
    {
        using var ads = Numbers(2, 1, 60);
        var seen = new List<(string, int)>();
        for (var i = 0; i < 4; i++)
        {
            ads.Timers.TimeAds = 60;
            seen.Add((Ask(ads), ads.Ads.currentAds));
        }
        seen.Add((Ask(ads), ads.Ads.currentAds));

        Assert.Equal([(Admob, 1), (Admob, 2), (Kesto, 3), ("nothing", 0), (Admob, 1)], seen);
    }

    [Fact]
    public void The_very_first_ask_shows_at_once_and_one_inside_the_gap_changes_nothing()
    {
        using var ads = Numbers(2, 1, 60);
        Assert.Equal(Admob, Ask(ads));
        Assert.Equal(0f, ads.Timers.TimeAds);

        ads.Host.Seconds(59.9f - 1f / 60);
        Assert.True(ads.Timers.TimeAds < 60);
        Assert.Equal(("nothing", 1), (Ask(ads), ads.Ads.currentAds));

        ads.Host.Seconds(0.2f);
        Assert.Equal((Admob, 2), (Ask(ads), ads.Ads.currentAds));
    }

    [Fact]
    public void The_gap_restarts_on_a_counted_ask_even_when_nothing_shows()
    {
        using var ads = Numbers(1, 0, 30);
        ads.Timers.TimeAds = 100;
        Ask(ads);
        ads.Timers.TimeAds = 100;
        Assert.Equal("nothing", Ask(ads));
        Assert.Equal(0f, ads.Timers.TimeAds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_no_slots_nothing_ever_shows_and_every_ask_resets_the_counter(bool reward)
    {
        using var ads = Numbers(0, 0, 60);
        ads.Admob.Video.Loaded = true;
        ads.Kesto.Ready.UnionWith(["", AdScheduler.RewardedPlacement]);
        for (var i = 0; i < 5; i++)
        {
            ads.Admob.Inter.Loaded = true;
            var log = ads.From(reward ? ads.Ads.ShowVideoReward : ads.Ads.ShowInter);
            Assert.DoesNotContain(log, l => l.EndsWith(" show", StringComparison.Ordinal));
            Assert.Equal(0, reward ? ads.Ads.currentReward : ads.Ads.currentAds);
        }
    }

    // The first network's turn: its own ad, else a new request and the second network's ad if it has one.
    // The second network's turn: its own ad, else the first network's, else a new request.
    [Theory]
    [InlineData(1, true, true, "admob inter show")]
    [InlineData(1, true, false, "admob inter show")]
    [InlineData(1, false, true, "inter0 destroy|create interstitial ca-app-pub-1/20|inter1 load|kesto default show")]
    [InlineData(1, false, false, "inter0 destroy|create interstitial ca-app-pub-1/20|inter1 load")]
    [InlineData(3, true, true, "kesto default show")]
    [InlineData(3, false, true, "kesto default show")]
    [InlineData(3, true, false, "admob inter show")]
    [InlineData(3, false, false, "inter0 destroy|create interstitial ca-app-pub-1/20|inter1 load")]
    public void Each_turn_falls_back_as_the_rotation_says(int network, bool admobLoaded, bool kestoReady, string expected)
    {
        using var ads = Numbers(network == 1 ? 1 : 0, 1, 0);
        ads.Admob.Inter.Loaded = admobLoaded;
        if (kestoReady) ads.Kesto.Ready.Add("");

        var log = ads.From(ads.Ads.ShowInter);

        Assert.Equal(expected.Split('|'), log);
        Assert.Equal(network, ads.Ads.typeAds);
    }

    [Fact]
    public void Before_set_up_an_ask_finds_no_interstitial_and_requests_one()
    {
        using var ads = new AdsHost();
        var log = ads.From(ads.Ads.ShowInter);
        Assert.Equal(["initialize ca-app-pub-1~2", "kesto initialize 1234567 True", "create interstitial ca-app-pub-1/20", "inter0 load"], log);
    }

    [Fact]
    public void The_rotation_and_its_gap_carry_across_scene_loads()
    {
        using var ads = Numbers(2, 1, 60);
        Assert.Equal(Admob, Ask(ads));
        ads.Host.Load("Game");
        TarvoAdsManager.Instance.ShowInter();
        Assert.Equal(1, TarvoAdsManager.Instance.currentAds);
        ads.Host.Seconds(61);
        ads.Admob.Inter.Loaded = true;
        Assert.Equal([Admob], ads.From(TarvoAdsManager.Instance.ShowInter).Where(l => l.EndsWith(" show", StringComparison.Ordinal)));
        Assert.Equal(2, ads.Ads.currentAds);
    }

    [Fact]
    public void With_the_run_states_construction_numbers_the_third_counted_ask_ends_the_cycle_and_a_paused_clock_adds_no_gap()
    {
        var never = new FakeHttpHandler((_, token) => Task.Delay(Timeout.Infinite, token).ContinueWith(_ => new HttpResponseMessage(), TaskScheduler.Default));
        using var host = OnlineHost.Create(never, new Dictionary<string, string?> { ["Network:TimeoutSeconds"] = "3600", ["Database:TimeoutSeconds"] = "3600" });
        var admob = new FakeAdmob();
        var clients = AdClients.For(host.Engine);
        clients.Admob = admob;
        clients.Kesto = new FakeKesto(admob.Log);
        var run = TarvoExecute.Instance;
        var ads = AdScheduler.For(host.Engine);
        ads.setup();

        var turns = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            admob.Inter.Loaded = true;
            ads.ShowInter();
            turns.Add(ads.currentAds);
            host.Seconds(31);
        }
        Assert.Equal([1, 2, 0], turns);
        Assert.Equal((2, 0, 30), (run.Admob_Ads, run.Kesto_Ads, run.Time_Ads));

        ads.ShowInter();
        host.Engine.Clock.TimeScale = 0;
        host.Seconds(100);
        host.Engine.Clock.TimeScale = 1;
        host.Seconds(10);
        ads.ShowInter();
        Assert.Equal(1, ads.currentAds);
        Assert.InRange(run.TimeAds, 9.9f, 10.1f);
    }
}
