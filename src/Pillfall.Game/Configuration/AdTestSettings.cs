using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Configuration;

/// <summary>
/// Knobs that make every case of the in-window ads reachable by hand: no fill, failing loads and shows, short or
/// long timings, and one ad of a kind opened at start.
/// </summary>
public sealed record AdTestSettings : ISettingsSection<AdTestSettings>
{
    public const string FillKey = "Ads:Test:Fill";
    public const string FailKey = "Ads:Test:Fail";
    public const string LoadSecondsKey = "Ads:Test:LoadSeconds";
    public const string InterstitialSecondsKey = "Ads:Test:InterstitialSeconds";
    public const string VideoSecondsKey = "Ads:Test:VideoSeconds";
    public const string OpenKey = "Ads:Test:Open";

    public static AdTestSettings Defaults { get; } = new();

    /// <summary>False makes every load fail with "No fill".</summary>
    public bool Fill { get; init; } = true;

    /// <summary>True makes loads fail with a network error.</summary>
    public bool Fail { get; init; }

    public float LoadSeconds { get; init; } = 0.5f;

    /// <summary>An interstitial's countdown before its close button.</summary>
    public float InterstitialSeconds { get; init; } = 5;

    /// <summary>A rewarded video's length.</summary>
    public float VideoSeconds { get; init; } = 15;

    /// <summary>"interstitial", "video" or "banner": that ad opens once at start; empty opens none.</summary>
    public string Open { get; init; } = "";

    public static AdTestSettings Bind(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new AdTestSettings
        {
            Fill = settings.GetBool(FillKey, Defaults.Fill),
            Fail = settings.GetBool(FailKey, Defaults.Fail),
            LoadSeconds = settings.GetFloat(LoadSecondsKey, Defaults.LoadSeconds),
            InterstitialSeconds = settings.GetFloat(InterstitialSecondsKey, Defaults.InterstitialSeconds),
            VideoSeconds = settings.GetFloat(VideoSecondsKey, Defaults.VideoSeconds),
            Open = settings.Get(OpenKey, Defaults.Open),
        };
    }
}
