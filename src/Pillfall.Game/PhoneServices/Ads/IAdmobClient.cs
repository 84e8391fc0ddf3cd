using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;
namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>What the ad manager asks of the first ad network's client library.</summary>
public interface IAdmobClient
{
    void Initialize(string appId);

    /// <summary>The consent the mediation adapter of the second network passes on.</summary>
    void SetMediationConsent(bool consent);

    /// <summary>The one rewarded-video instance.</summary>
    IRewardBasedVideoAd RewardBasedVideo { get; }

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);
}
