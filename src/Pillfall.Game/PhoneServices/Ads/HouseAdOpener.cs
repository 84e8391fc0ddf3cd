using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Ads;
using Pillfall.Game.Configuration;
using Pillfall.Game.PhoneServices;

namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>
/// The "Ads:Test:Open" knob: sets the ad manager up at start and opens one ad ("interstitial", "video" or
/// "banner") as soon as it has loaded, so each kind can be looked at on any screen.
/// </summary>
public sealed class HouseAdOpener : Component
{
    public string kind = "";

    // The sibling apps come with the remote configuration; the ad waits a little for them.
    private float _waited;

    public static void StartIfAsked(EngineContext engine)
    {
        var kind = engine.Settings.Section<AdTestSettings>().Open.Trim().ToLowerInvariant();
        if (kind.Length == 0) return;
        engine.MainThread.Post(() =>
        {
            var obj = new SceneObject(engine, "(house ad opener)");
            obj.AddComponent<HouseAdOpener>().kind = kind;
            obj.DontDestroyOnLoad();
        });
    }

    protected override void Update()
    {
        _waited += Engine.Clock.UnscaledDeltaTime;
        if (TarvoGame.TarvoExecute.Instance.listApp.Count == 0 && _waited < 5) return;
        var ads = AdScheduler.For(Engine);
        ads.setup();
        switch (kind)
        {
            case "interstitial" when ads.interstitialAM?.IsLoaded() == true:
                ads.ShowInter();
                break;
            case "video" when ads.rewardBasedVideoAM?.IsLoaded() == true:
                ads.ShowVideoReward();
                break;
            case "banner":
                ads.ShowBannerRect();
                break;
            case "interstitial" or "video":
                return;
            default:
                Pillfall.Engine.Diagnostics.Debug.LogWarning($"{AdTestSettings.OpenKey} knows interstitial, video and banner, not '{kind}'");
                break;
        }
        SceneObject.Destroy(GameObject);
    }
}
