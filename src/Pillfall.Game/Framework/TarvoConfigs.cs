using Pillfall.Engine.Hosting;

namespace TarvoGame;

/// <summary>
/// The ad and app identifiers and the fallback ad numbers, all read from the running game's settings.
/// Identifiers have no built-in value: an unset one reads as empty, and the desktop's own ad stand-ins
/// need none. The fallbacks apply when the remote configuration cannot be used.
/// </summary>
public static class TarvoConfigs
{
    public const string GameIdSetting = "Ads:GameId";
    public const string AdmobIdSetting = "Ads:AdmobAppId";
    public const string AdmobBannerSetting = "Ads:AdmobBannerUnit";
    public const string AdmobInterSetting = "Ads:AdmobInterstitialUnit";
    public const string AdmobRewardSetting = "Ads:AdmobRewardUnit";
    public const string TestDeviceSetting = "Ads:TestDeviceId";
    public const string AppIdSetting = "App:PackageId";
    public const string PauseAdsSetting = "Ads:Fallback:PauseAds";
    public const string OverAdsSetting = "Ads:Fallback:OverAds";
    public const string ReplayAdsSetting = "Ads:Fallback:ReplayAds";
    public const string TimeAdsSetting = "Ads:Fallback:TimeAds";
    public const string KestoAdsSetting = "Ads:Fallback:KestoAds";
    public const string AdmobAdsSetting = "Ads:Fallback:AdmobAds";

    private static Settings Settings => EngineContext.Current.Settings;

    /// <summary>Game id of the second ad network (7 decimal digits).</summary>
    public static string gameId => Settings.Get(GameIdSetting, "");

    /// <summary>AdMob app id: publisher number and app number joined by "~".</summary>
    public static string ADMOB_ID => Settings.Get(AdmobIdSetting, "");

    /// <summary>AdMob unit of the rectangle banner: publisher number and unit number joined by "/".</summary>
    public static string ADMOB_BANNER => Settings.Get(AdmobBannerSetting, "");

    public static string ADMOB_INTER => Settings.Get(AdmobInterSetting, "");

    public static string ADMOB_REWARD => Settings.Get(AdmobRewardSetting, "");

    /// <summary>The test device named in every ad request (32 upper-case hexadecimal digits).</summary>
    public static string TEST_DEVICE_ID => Settings.Get(TestDeviceSetting, "");

    /// <summary>The game's own store package id, for the links to its own store page.</summary>
    public static string APP_ID => Settings.Get(AppIdSetting, "");

    public static int PAUSE_ADS => Settings.GetInt(PauseAdsSetting, 0);
    public static int OVER_ADS => Settings.GetInt(OverAdsSetting, 1);
    public static int REPLAY_ADS => Settings.GetInt(ReplayAdsSetting, 1);
    /// <summary>Seconds.</summary>
    public static int TIME_ADS => Settings.GetInt(TimeAdsSetting, 60);
    public static int KESTO_ADS => Settings.GetInt(KestoAdsSetting, 1);
    public static int ADMOB_ADS => Settings.GetInt(AdmobAdsSetting, 2);
}
