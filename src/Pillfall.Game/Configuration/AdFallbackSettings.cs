using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Configuration;

/// <summary>The ad numbers used while the remote configuration cannot be read.</summary>
public sealed record AdFallbackSettings : ISettingsSection<AdFallbackSettings>
{
    public const string PauseAdsKey = "Ads:Fallback:PauseAds";
    public const string OverAdsKey = "Ads:Fallback:OverAds";
    public const string ReplayAdsKey = "Ads:Fallback:ReplayAds";
    public const string TimeAdsKey = "Ads:Fallback:TimeAds";
    public const string KestoAdsKey = "Ads:Fallback:KestoAds";
    public const string AdmobAdsKey = "Ads:Fallback:AdmobAds";

    public static AdFallbackSettings Defaults { get; } = new();

    public int PauseAds { get; init; }
    public int OverAds { get; init; } = 1;
    public int ReplayAds { get; init; } = 1;

    /// <summary>Seconds.</summary>
    public int TimeAds { get; init; } = 60;

    public int KestoAds { get; init; } = 1;
    public int AdmobAds { get; init; } = 2;

    public static AdFallbackSettings Bind(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new AdFallbackSettings
        {
            PauseAds = settings.GetInt(PauseAdsKey, Defaults.PauseAds),
            OverAds = settings.GetInt(OverAdsKey, Defaults.OverAds),
            ReplayAds = settings.GetInt(ReplayAdsKey, Defaults.ReplayAds),
            TimeAds = settings.GetInt(TimeAdsKey, Defaults.TimeAds),
            KestoAds = settings.GetInt(KestoAdsKey, Defaults.KestoAds),
            AdmobAds = settings.GetInt(AdmobAdsKey, Defaults.AdmobAds),
        };
    }
}
