using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices.Ads;

namespace TarvoGame;

/// <summary>
/// The ad manager as the screens reach it: one per scene, found or made through the accessor, fronting
/// the running game's <see cref="AdScheduler"/>. Its first frame starts the networks (once per game), and
/// <see cref="setup"/> runs once per game however many screens call it.
/// </summary>
public sealed class TarvoAdsManager : TarvoSingleton<TarvoAdsManager>
{
    private AdScheduler Ads => AdScheduler.For(Engine);

    public IBannerView? bannerRectView => Ads.bannerRectView;
    public IInterstitialAd? interstitialAM => Ads.interstitialAM;
    public IRewardBasedVideoAd? rewardBasedVideoAM => Ads.rewardBasedVideoAM;
    public bool beRewardedAM => Ads.beRewardedAM;
    public bool isSetuped => Ads.isSetuped;
    public int typeAds => Ads.typeAds;
    public int currentAds => Ads.currentAds;
    public int currentReward => Ads.currentReward;
    public bool isBannerRect => Ads.isBannerRect;
    public bool isShowBanner => Ads.isShowBanner;

    protected override void Start() => Ads.Initialise();

    public void setup()
    {
        Ads.Initialise();
        Ads.setup();
    }

    public int GetAdsPause() => Ads.GetAdsPause();
    public int GetAdsOver() => Ads.GetAdsOver();
    public int GetAdsReplay() => Ads.GetAdsReplay();
    public float CalculateBannerRectHeight() => Ads.CalculateBannerRectHeight();
    public bool CheckHasReward() => Ads.CheckHasReward();

    public void ShowBannerRect() => Ads.ShowBannerRect();
    public void ShowBanner() => Ads.ShowBanner();
    public void EnableAds() => Ads.EnableAds();
    public void DisableAds() => Ads.DisableAds();
    public void HideBanner() => Ads.HideBanner();

    public void ShowInter() => Ads.ShowInter();
    public void ShowVideoReward() => Ads.ShowVideoReward();
    public void ShowRewardAdmob() => Ads.ShowRewardAdmob();
    public void ShowRewardKesto() => Ads.ShowRewardKesto();
    public void HandleShowResult(ShowResult result) => Ads.HandleShowResult(result);
}
