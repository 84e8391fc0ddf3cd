using Pillfall.Engine.Hosting;
using Pillfall.Game.Ads;
using Pillfall.Game.Configuration;
using Pillfall.Game.PhoneServices;

namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>
/// How the desktop's in-window ads behave. The test knobs make every case of the ad manager reachable by
/// hand: no fill, failing loads and shows, and short or long timings.
/// </summary>
public sealed record HouseAdSettings(bool Enabled, bool Fill, bool Fail, float LoadSeconds, float InterstitialSeconds, float VideoSeconds)
{
    /// <summary>No ads at all: nothing loads, the second network has none.</summary>
    public static readonly HouseAdSettings Off = new(false, false, false, 0, AdTestSettings.Defaults.InterstitialSeconds, AdTestSettings.Defaults.VideoSeconds);

    public static HouseAdSettings From(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var test = settings.Section<AdTestSettings>();
        return new HouseAdSettings(
            settings.Section<AdsSettings>().Enabled,
            test.Fill,
            test.Fail,
            Math.Max(0, test.LoadSeconds),
            Math.Max(0, test.InterstitialSeconds),
            Math.Max(0.1f, test.VideoSeconds));
    }

    /// <summary>Why a load fails, or null when it fills.</summary>
    public string? LoadFailure => !Enabled ? "Ads are switched off" : Fail ? "Network error" : !Fill ? "No fill" : null;
}
