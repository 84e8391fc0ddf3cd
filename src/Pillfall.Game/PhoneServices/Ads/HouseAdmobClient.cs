using Pillfall.Engine.Hosting;
using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;

namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>
/// The desktop's stand-in for the first ad network: banners, interstitials and a rewarded video drawn in
/// the window for the maker's sibling apps. The app id and the consent are kept, and sent nowhere.
/// </summary>
public sealed class HouseAdmobClient : IAdmobClient
{
    private readonly EngineContext _engine;
    private readonly HouseAdSettings _settings;
    private HouseRewardedVideo? _video;

    public HouseAdmobClient(EngineContext engine, HouseAdSettings settings)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public string? AppId { get; private set; }
    public bool? MediationConsent { get; private set; }

    public void Initialize(string appId) => AppId = appId;

    public void SetMediationConsent(bool consent) => MediationConsent = consent;

    public IRewardBasedVideoAd RewardBasedVideo => _video ??= new HouseRewardedVideo(_engine, _settings);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new HouseBannerView(_engine, _settings, adUnitId, size, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitial(_engine, _settings, adUnitId);
}
