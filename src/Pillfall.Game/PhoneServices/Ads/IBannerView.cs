using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;
namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>A banner on the screen. Its events arrive on the main thread.</summary>
public interface IBannerView
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();

    /// <summary>The banner's height in window pixels.</summary>
    float GetHeightInPixels();
}
