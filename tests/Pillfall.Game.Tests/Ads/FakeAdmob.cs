using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices.Ads;

namespace Pillfall.Game.Tests.Ads;

/// <summary>
/// A scripted first network: every call is written to <see cref="Log"/> in order, loads succeed only when a
/// test raises their event, and each ad made is kept so a test can raise its events.
/// </summary>
public sealed class FakeAdmob : IAdmobClient
{
    public List<string> Log { get; } = new();
    public List<FakeBanner> Banners { get; } = new();
    public List<FakeInterstitial> Interstitials { get; } = new();
    public List<AdRequest> Requests { get; } = new();
    public FakeVideo Video { get; }
    public bool? Consent { get; private set; }

    public FakeAdmob() => Video = new FakeVideo(this);

    public FakeBanner Banner => Banners[^1];
    public FakeInterstitial Inter => Interstitials[^1];

    public void Initialize(string appId) => Log.Add("initialize " + appId);

    public void SetMediationConsent(bool consent)
    {
        Consent = consent;
        Log.Add("consent " + consent);
    }

    public IRewardBasedVideoAd RewardBasedVideo => Video;

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        Log.Add($"create banner {adUnitId} {size} {position}");
        var b = new FakeBanner(this, Banners.Count);
        Banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Log.Add("create interstitial " + adUnitId);
        var i = new FakeInterstitial(this, Interstitials.Count);
        Interstitials.Add(i);
        return i;
    }

    /// <summary>The log without the loads and creations, for tests that follow what is shown.</summary>
    public IEnumerable<string> Shows => Log.Where(l => l.EndsWith(" show", StringComparison.Ordinal));
}

public sealed class FakeBanner(FakeAdmob owner, int index) : IBannerView
{
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public bool? Visible { get; private set; }
    public bool Destroyed { get; private set; }
    public float Height { get; set; } = 250;

    public void LoadAd(AdRequest request)
    {
        owner.Requests.Add(request);
        owner.Log.Add($"banner{index} load");
    }

    public void Show()
    {
        Visible = true;
        owner.Log.Add($"banner{index} show");
    }

    public void Hide()
    {
        Visible = false;
        owner.Log.Add($"banner{index} hide");
    }

    public void Destroy()
    {
        Destroyed = true;
        owner.Log.Add($"banner{index} destroy");
    }

    public float GetHeightInPixels() => Height;

    public void RaiseLoaded() => OnAdLoaded?.Invoke();
    public void RaiseFailed(string error) => OnAdFailedToLoad?.Invoke(error);
}

public sealed class FakeInterstitial(FakeAdmob owner, int index) : IInterstitialAd
{
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    public bool Loaded { get; set; }
    public bool Destroyed { get; private set; }

    public void LoadAd(AdRequest request)
    {
        owner.Requests.Add(request);
        owner.Log.Add($"inter{index} load");
    }

    public bool IsLoaded() => Loaded;

    public void Show()
    {
        owner.Log.Add("admob inter show");
        Loaded = false;
    }

    public void Destroy()
    {
        Destroyed = true;
        owner.Log.Add($"inter{index} destroy");
    }

    public void RaiseLoaded()
    {
        Loaded = true;
        OnAdLoaded?.Invoke();
    }

    public void RaiseFailed(string error) => OnAdFailedToLoad?.Invoke(error);
    public void RaiseOpening() => OnAdOpening?.Invoke();
    public void RaiseClosed() => OnAdClosed?.Invoke();
}

public sealed class FakeVideo(FakeAdmob owner) : IRewardBasedVideoAd
{
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<AdReward>? OnAdRewarded;
    public event Action? OnAdClosed;

    public bool Loaded { get; set; }
    public List<string> Units { get; } = new();

    public int Handlers => (OnAdOpening?.GetInvocationList().Length ?? 0) + (OnAdRewarded?.GetInvocationList().Length ?? 0) + (OnAdClosed?.GetInvocationList().Length ?? 0);

    public void LoadAd(AdRequest request, string adUnitId)
    {
        owner.Requests.Add(request);
        Units.Add(adUnitId);
        owner.Log.Add("video load " + adUnitId);
    }

    public bool IsLoaded() => Loaded;

    public void Show()
    {
        owner.Log.Add("admob video show");
        Loaded = false;
    }

    public void RaiseLoaded()
    {
        Loaded = true;
        OnAdLoaded?.Invoke();
    }

    public void RaiseFailed(string error) => OnAdFailedToLoad?.Invoke(error);
    public void RaiseOpening() => OnAdOpening?.Invoke();
    public void RaiseRewarded() => OnAdRewarded?.Invoke(new AdReward("coins", 1));
    public void RaiseClosed() => OnAdClosed?.Invoke();
}

public static class FakeAdmobLog
{
    /// <summary>What the hook logged, without the reloads that follow a show.</summary>
    public static List<string> From(this FakeAdmob admob, Action act)
    {
        var n = admob.Log.Count;
        act();
        return admob.Log.Skip(n).Where(l => l.Contains(" show", StringComparison.Ordinal) || l.Contains(" hide", StringComparison.Ordinal)).ToList();
    }
}
