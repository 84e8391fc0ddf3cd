using Pillfall.Engine.Hosting;
using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;

namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>A house interstitial: loads as the settings say, shows once as a full-window card, then is spent.</summary>
public sealed class HouseInterstitial : IInterstitialAd
{
    private readonly EngineContext _engine;
    private readonly HouseAdSettings _settings;
    private readonly OffThread _events = new();
    private bool _loaded;
    private bool _destroyed;

    public HouseInterstitial(EngineContext engine, HouseAdSettings settings, string adUnitId)
    {
        _engine = engine;
        _settings = settings;
        AdUnitId = adUnitId;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    public string AdUnitId { get; }

    /// <summary>The card on screen, while it is open.</summary>
    public HouseAdCard? Card { get; private set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_destroyed) return;
        _events.Load(_engine, _settings, () => _destroyed, () =>
        {
            _loaded = true;
            OnAdLoaded?.Invoke();
        }, failure => OnAdFailedToLoad?.Invoke(failure));
    }

    public bool IsLoaded() => _loaded && !_destroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        _loaded = false;
        Card = HouseAdCard.Open(_engine, HouseAdApps.Next(_engine), video: false, _settings.InterstitialSeconds, null, _ =>
        {
            Card = null;
            // The close reaches the game even when a newer interstitial has replaced this one since.
            _events.Raise(_engine, 0, () => OnAdClosed?.Invoke());
        });
        _events.Raise(_engine, 0, () => OnAdOpening?.Invoke());
    }

    /// <summary>Frees the ad; a card already on screen stays until it is closed.</summary>
    public void Destroy()
    {
        _destroyed = true;
        _loaded = false;
    }
}
