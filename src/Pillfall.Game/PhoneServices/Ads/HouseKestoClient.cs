using Pillfall.Engine.Hosting;
using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;

namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>
/// The desktop's stand-in for the second ad network: once started it always has an ad (unless the settings
/// say no fill), shown as a full-window card. The rewarded placement finishes only when played to its end;
/// an interstitial finishes when closed after its countdown. The game id and test mode are kept, and sent nowhere.
/// </summary>
public sealed class HouseKestoClient : IKestoClient
{
    public const string RewardedPlacement = "rewardedVideo";

    private readonly EngineContext _engine;
    private readonly HouseAdSettings _settings;
    private readonly OffThread _events = new();
    private HouseAdCard? _card;

    public HouseKestoClient(EngineContext engine, HouseAdSettings settings)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public bool IsSupported => _settings.Enabled;
    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool? TestMode { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = _settings.Enabled;
    }

    public bool IsReady(string? placementId = null) => IsInitialized && _settings.Fill && _card is not { Exists: true };

    public void Show(string? placementId = null, Action<ShowResult>? resultCallback = null)
    {
        if (!IsReady(placementId) || _settings.Fail)
        {
            _events.Raise(_engine, 0, () => resultCallback?.Invoke(ShowResult.Failed));
            return;
        }
        var video = placementId == RewardedPlacement;
        _card = HouseAdCard.Open(_engine, HouseAdApps.Next(_engine), video, video ? _settings.VideoSeconds : _settings.InterstitialSeconds, null, watched =>
        {
            _card = null;
            var result = !video || watched ? ShowResult.Finished : ShowResult.Skipped;
            _events.Raise(_engine, 0, () => resultCallback?.Invoke(result));
        });
    }
}
