/*
 * Runs a rewarded video through load, show, reward and close. LoadAd marks it ready, Show spends
 * that load on a HouseAdCard, and the card's callbacks become the reward and close events. They
 * all pass through one OffThread queue, which keeps them in order and delivers them on the main
 * thread.
 */
using Pillfall.Engine.Hosting;
using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;

namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>The house rewarded video: a card that plays for its length; only a video played to its end is rewarded.</summary>
public sealed class HouseRewardedVideo : IRewardBasedVideoAd
{
    public static readonly AdReward Reward = new("coins", 1);

    private readonly EngineContext _engine;
    private readonly HouseAdSettings _settings;
    private readonly OffThread _events = new();
    private bool _loaded;

    public HouseRewardedVideo(EngineContext engine, HouseAdSettings settings)
    {
        _engine = engine;
        _settings = settings;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<AdReward>? OnAdRewarded;
    public event Action? OnAdClosed;

    /// <summary>The unit of the last load.</summary>
    public string? AdUnitId { get; private set; }

    public HouseAdCard? Card { get; private set; }

    public void LoadAd(AdRequest request, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        AdUnitId = adUnitId;
        // This ad has no Destroy, so it is never gone and every load gets its answer.
        _events.Load(_engine, _settings, () => false, () =>
        {
            _loaded = true;
            OnAdLoaded?.Invoke();
        }, failure => OnAdFailedToLoad?.Invoke(failure));
    }

    /// <summary>
    /// Stays true until Show spends the load; a later failed load does not clear it.
    /// </summary>
    public bool IsLoaded() => _loaded;

    public void Show()
    {
        // A load that completes while a card is open is kept for the next Show.
        if (!_loaded || Card is not null) return;
        _loaded = false;
        Card = HouseAdCard.Open(_engine, HouseAdApps.Next(_engine), video: true, _settings.VideoSeconds,
            () => _events.Raise(_engine, 0, () => OnAdRewarded?.Invoke(Reward)),
            _ =>
            {
                // Cleared before the event is queued, so an OnAdClosed handler can already show
                // the next loaded video.
                Card = null;
                _events.Raise(_engine, 0, () => OnAdClosed?.Invoke());
            });
        _events.Raise(_engine, 0, () => OnAdOpening?.Invoke());
    }
}
