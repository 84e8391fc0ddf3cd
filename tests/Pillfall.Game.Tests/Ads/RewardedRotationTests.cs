using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices.Ads;

namespace Pillfall.Game.Tests.Ads;

public sealed class RewardedRotationTests
{
    private const string Placement = AdScheduler.RewardedPlacement;

    private static AdsHost Numbers(int admob, int kesto, int gap)
    {
        var ads = new AdsHost();
        (ads.State.Admob_Ads, ads.State.Kesto_Ads, ads.State.Time_Ads) = (admob, kesto, gap);
        ads.Ads.setup();
        return ads;
    }

    private static string Ask(AdsHost ads)
    {
        ads.Admob.Video.Loaded = true;
        ads.Kesto.Ready.Add(Placement);
        var shown = ads.From(ads.Ads.ShowVideoReward).Where(l => l.EndsWith(" show", StringComparison.Ordinal)).ToList();
        return shown.Count == 0 ? "nothing" : string.Join("+", shown);
    }

    [Fact]
    public void The_rewarded_cycle_runs_on_its_own_counter_and_gap()
    {
        using var ads = Numbers(2, 1, 60);
        var seen = new List<(string, int)>();
        for (var i = 0; i < 4; i++)
        {
            ads.Timers.TimeReward = 60;
            seen.Add((Ask(ads), ads.Ads.currentReward));
        }
        seen.Add((Ask(ads), ads.Ads.currentReward));
        seen.Add((Ask(ads), ads.Ads.currentReward));

        Assert.Equal([("admob video show", 1), ("admob video show", 2), ("kesto rewardedVideo show", 3), ("nothing", 0), ("admob video show", 1), ("nothing", 1)], seen);
        Assert.Equal(0, ads.Ads.currentAds);
    }

    [Fact]
    public void A_first_network_video_that_is_not_loaded_is_loaded_again_and_the_second_network_shows_instead()
    {
        using var ads = Numbers(1, 0, 0);
        ads.Kesto.Ready.Add(Placement);

        var log = ads.From(ads.Ads.ShowVideoReward);

        Assert.Equal(["video load ca-app-pub-1/30", "kesto rewardedVideo show"], log);
    }

    [Fact]
    public void A_failed_second_network_video_on_its_own_turn_hands_over_once_and_never_loops()
    {
        using var ads = Numbers(0, 1, 0);
        ads.Kesto.Ready.Add(Placement);
        ads.From(ads.Ads.ShowVideoReward);
        Assert.Equal(3, ads.Ads.typeAds);

        // The first network has none loaded: it loads one, and as it is not its turn it hands nothing back.
        var log = ads.From(() => ads.Kesto.Finish(ShowResult.Failed));

        Assert.Equal(["video load ca-app-pub-1/30"], log);
    }

    [Theory]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Finished)]
    public void A_skipped_or_finished_second_network_video_changes_nothing(ShowResult result)
    {
        using var ads = Numbers(0, 1, 0);
        ads.Kesto.Ready.Add(Placement);
        ads.From(ads.Ads.ShowVideoReward);
        Assert.Empty(ads.From(() => ads.Kesto.Finish(result)));
    }

    [Fact]
    public void The_reward_is_noted_while_the_video_plays_and_cleared_when_it_closes_with_the_next_one_loading()
    {
        using var ads = Numbers(2, 0, 0);
        ads.Admob.Video.Loaded = true;
        ads.Ads.ShowVideoReward();
        ads.Admob.Video.RaiseRewarded();
        Assert.True(ads.Ads.beRewardedAM);

        var log = ads.From(ads.Admob.Video.RaiseClosed);

        Assert.False(ads.Ads.beRewardedAM);
        Assert.Equal(["video load ca-app-pub-1/30"], log);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void A_reward_is_on_hand_when_either_network_has_one(bool admobLoaded, bool kestoReady, bool expected)
    {
        using var ads = Numbers(2, 1, 0);
        ads.Admob.Video.Loaded = admobLoaded;
        if (kestoReady) ads.Kesto.Ready.Add(Placement);
        Assert.Equal(expected, ads.Ads.CheckHasReward());
    }
}
