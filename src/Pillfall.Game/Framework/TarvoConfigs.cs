using Pillfall.Engine.Hosting;
using Pillfall.Game.Configuration;

namespace TarvoGame;

/// <summary>
/// The ad and app identifiers and the fallback ad numbers, all read from the running game's settings.
/// Identifiers have no built-in value: an unset one reads as empty, and the desktop's own ad stand-ins
/// need none. The fallbacks apply when the remote configuration cannot be used.
/// </summary>
public static class TarvoConfigs
{
    public const string GameIdSetting = AdsSettings.GameIdKey;
    public const string AdmobIdSetting = AdsSettings.AdmobAppIdKey;
    public const string AdmobBannerSetting = AdsSettings.AdmobBannerUnitKey;
    public const string AdmobInterSetting = AdsSettings.AdmobInterstitialUnitKey;
    public const string AdmobRewardSetting = AdsSettings.AdmobRewardUnitKey;
    public const string TestDeviceSetting = AdsSettings.TestDeviceIdKey;
    public const string AppIdSetting = AppSettings.PackageIdKey;
    public const string PauseAdsSetting = AdFallbackSettings.PauseAdsKey;
    public const string OverAdsSetting = AdFallbackSettings.OverAdsKey;
    public const string ReplayAdsSetting = AdFallbackSettings.ReplayAdsKey;
    public const string TimeAdsSetting = AdFallbackSettings.TimeAdsKey;
    public const string KestoAdsSetting = AdFallbackSettings.KestoAdsKey;
    public const string AdmobAdsSetting = AdFallbackSettings.AdmobAdsKey;

    private static Settings Settings => EngineContext.Current.Settings;

    /// <summary>Game id of the second ad network (7 decimal digits).</summary>
    public static string gameId => Settings.Section<AdsSettings>().GameId;

    /// <summary>AdMob app id: publisher number and app number joined by "~".</summary>
    public static string ADMOB_ID => Settings.Section<AdsSettings>().AdmobAppId;

    /// <summary>AdMob unit of the rectangle banner: publisher number and unit number joined by "/".</summary>
    public static string ADMOB_BANNER => Settings.Section<AdsSettings>().AdmobBannerUnit;

    public static string ADMOB_INTER => Settings.Section<AdsSettings>().AdmobInterstitialUnit;

    public static string ADMOB_REWARD => Settings.Section<AdsSettings>().AdmobRewardUnit;

    /// <summary>The test device named in every ad request (32 upper-case hexadecimal digits).</summary>
    public static string TEST_DEVICE_ID => Settings.Section<AdsSettings>().TestDeviceId;

    /// <summary>The game's own store package id, for the links to its own store page.</summary>
    public static string APP_ID => Settings.Section<AppSettings>().PackageId;

    public static int PAUSE_ADS => Settings.Section<AdFallbackSettings>().PauseAds;
    public static int OVER_ADS => Settings.Section<AdFallbackSettings>().OverAds;
    public static int REPLAY_ADS => Settings.Section<AdFallbackSettings>().ReplayAds;
    /// <summary>Seconds.</summary>
    public static int TIME_ADS => Settings.Section<AdFallbackSettings>().TimeAds;
    public static int KESTO_ADS => Settings.Section<AdFallbackSettings>().KestoAds;
    public static int ADMOB_ADS => Settings.Section<AdFallbackSettings>().AdmobAds;
}
