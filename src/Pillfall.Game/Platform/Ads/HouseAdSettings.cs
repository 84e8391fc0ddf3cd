using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Platform.Ads;

/// <summary>
/// How the desktop's in-window ads behave. The test knobs make every case of the ad manager reachable by
/// hand: no fill, failing loads and shows, and short or long timings.
/// </summary>
public sealed record HouseAdSettings(bool Enabled, bool Fill, bool Fail, float LoadSeconds, float InterstitialSeconds, float VideoSeconds)
{
    public const string EnabledSetting = "Ads:Enabled";
    public const string FillSetting = "Ads:Test:Fill";
    public const string FailSetting = "Ads:Test:Fail";
    public const string LoadSecondsSetting = "Ads:Test:LoadSeconds";
    public const string InterstitialSecondsSetting = "Ads:Test:InterstitialSeconds";
    public const string VideoSecondsSetting = "Ads:Test:VideoSeconds";

    /// <summary>No ads at all: nothing loads, the second network has none.</summary>
    public static readonly HouseAdSettings Off = new(false, false, false, 0, 5, 15);

    public static HouseAdSettings From(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new HouseAdSettings(
            settings.GetBool(EnabledSetting, true),
            settings.GetBool(FillSetting, true),
            settings.GetBool(FailSetting, false),
            Math.Max(0, settings.GetFloat(LoadSecondsSetting, 0.5f)),
            Math.Max(0, settings.GetFloat(InterstitialSecondsSetting, 5)),
            Math.Max(0.1f, settings.GetFloat(VideoSecondsSetting, 15)));
    }

    /// <summary>Why a load fails, or null when it fills.</summary>
    public string? LoadFailure => !Enabled ? "Ads are switched off" : Fail ? "Network error" : !Fill ? "No fill" : null;
}
