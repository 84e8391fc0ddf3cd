using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Configuration;

/// <summary>The in-window ads' switch and the ad networks' identifiers; none of the identifiers is built in.</summary>
public sealed record AdsSettings : ISettingsSection<AdsSettings>
{
    public const string EnabledKey = "Ads:Enabled";
    public const string GameIdKey = "Ads:GameId";
    public const string AdmobAppIdKey = "Ads:AdmobAppId";
    public const string AdmobBannerUnitKey = "Ads:AdmobBannerUnit";
    public const string AdmobInterstitialUnitKey = "Ads:AdmobInterstitialUnit";
    public const string AdmobRewardUnitKey = "Ads:AdmobRewardUnit";
    public const string TestDeviceIdKey = "Ads:TestDeviceId";

    public static AdsSettings Defaults { get; } = new();

    /// <summary>False shows no ad at all: no banner, interstitial or rewarded video.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Game id of the second ad network (7 decimal digits).</summary>
    public string GameId { get; init; } = "";

    /// <summary>AdMob app id: publisher number and app number joined by "~".</summary>
    public string AdmobAppId { get; init; } = "";

    /// <summary>AdMob unit of the rectangle banner: publisher number and unit number joined by "/".</summary>
    public string AdmobBannerUnit { get; init; } = "";

    public string AdmobInterstitialUnit { get; init; } = "";

    public string AdmobRewardUnit { get; init; } = "";

    /// <summary>The test device named in every ad request (32 upper-case hexadecimal digits).</summary>
    public string TestDeviceId { get; init; } = "";

    public static AdsSettings Bind(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new AdsSettings
        {
            Enabled = settings.GetBool(EnabledKey, Defaults.Enabled),
            GameId = settings.Get(GameIdKey, Defaults.GameId),
            AdmobAppId = settings.Get(AdmobAppIdKey, Defaults.AdmobAppId),
            AdmobBannerUnit = settings.Get(AdmobBannerUnitKey, Defaults.AdmobBannerUnit),
            AdmobInterstitialUnit = settings.Get(AdmobInterstitialUnitKey, Defaults.AdmobInterstitialUnit),
            AdmobRewardUnit = settings.Get(AdmobRewardUnitKey, Defaults.AdmobRewardUnit),
            TestDeviceId = settings.Get(TestDeviceIdKey, Defaults.TestDeviceId),
        };
    }
}
