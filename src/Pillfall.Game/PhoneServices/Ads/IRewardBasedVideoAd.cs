using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;
namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>The network's one rewarded-video player. Its events arrive on the main thread.</summary>
public interface IRewardBasedVideoAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action<AdReward>? OnAdRewarded;
    event Action? OnAdClosed;

    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded();
    void Show();
}
