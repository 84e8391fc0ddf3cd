using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices.Ads;
using Pillfall.Game.Tests.Ads;

namespace Pillfall.Game.Tests.Hooks;

/// <summary>
/// The scripted first network, with every banner show or hide and every interstitial show written down
/// together with what the screen looked like at that moment, so a test sees where among a handler's
/// steps each ad call fell.
/// </summary>
public sealed class StepAdmob(FakeAdmob inner, Func<string> screen) : IAdmobClient
{
    public FakeAdmob Inner { get; } = inner;
    public List<string> Steps { get; } = new();

    public void Initialize(string appId) => Inner.Initialize(appId);

    public void SetMediationConsent(bool consent) => Inner.SetMediationConsent(consent);

    public IRewardBasedVideoAd RewardBasedVideo => Inner.RewardBasedVideo;

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) =>
        new Banner(this, Inner.CreateBanner(adUnitId, size, position));

    public IInterstitialAd CreateInterstitial(string adUnitId) => new Inter(this, Inner.CreateInterstitial(adUnitId));

    /// <summary>The steps one act made.</summary>
    public List<string> From(Action act)
    {
        var n = Steps.Count;
        act();
        return Steps.Skip(n).ToList();
    }

    private void Note(string what) => Steps.Add(what + " | " + screen());

    private sealed class Banner(StepAdmob owner, IBannerView inner) : IBannerView
    {
        public event Action? OnAdLoaded { add => inner.OnAdLoaded += value; remove => inner.OnAdLoaded -= value; }
        public event Action<string>? OnAdFailedToLoad { add => inner.OnAdFailedToLoad += value; remove => inner.OnAdFailedToLoad -= value; }
        public void LoadAd(AdRequest request) => inner.LoadAd(request);

        public void Show()
        {
            owner.Note("banner show");
            inner.Show();
        }

        public void Hide()
        {
            owner.Note("banner hide");
            inner.Hide();
        }

        public void Destroy() => inner.Destroy();
        public float GetHeightInPixels() => inner.GetHeightInPixels();
    }

    private sealed class Inter(StepAdmob owner, IInterstitialAd inner) : IInterstitialAd
    {
        public event Action? OnAdLoaded { add => inner.OnAdLoaded += value; remove => inner.OnAdLoaded -= value; }
        public event Action<string>? OnAdFailedToLoad { add => inner.OnAdFailedToLoad += value; remove => inner.OnAdFailedToLoad -= value; }
        public event Action? OnAdOpening { add => inner.OnAdOpening += value; remove => inner.OnAdOpening -= value; }
        public event Action? OnAdClosed { add => inner.OnAdClosed += value; remove => inner.OnAdClosed -= value; }
        public void LoadAd(AdRequest request) => inner.LoadAd(request);
        public bool IsLoaded() => inner.IsLoaded();

        public void Show()
        {
            owner.Note("inter show");
            inner.Show();
        }

        public void Destroy() => inner.Destroy();
    }
}
