using System.Text.Json;
using Pillfall.Engine.Diagnostics;
using Pillfall.Game.Data;

namespace TarvoGame;

/// <summary>
/// Applies the remote configuration to the run state. A reply that cannot be used as a whole (a failed
/// request, an empty or null node, text that is not the record, no "MoreGame" array) gives the fallback
/// numbers instead, so an odd answer never leaves the ads half configured.
/// </summary>
public static class RemoteConfig
{
    /// <summary>The callback of the "Config" request: 1 and the node's text, or 0 and the error.</summary>
    public static void ProcessData(IRunState state, int errorData, string? data)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (errorData < 1 || string.IsNullOrEmpty(data))
        {
            processDefault(state);
            return;
        }

        ConfigGame? config;
        try
        {
            config = JsonUtils.ParserDataFromJsonString<ConfigGame>(data);
        }
        catch (JsonException ex)
        {
            Debug.LogWarning("remote configuration is not usable: " + ex.Message);
            config = null;
        }
        if (config?.MoreGame is null)
        {
            processDefault(state);
            return;
        }

        // Entries written as null, or with null members, would break the promotion tiles later.
        var apps = config.MoreGame.OfType<TarvoApp>().Select(Normalised).ToList();
        if (apps.Count > 0) state.listApp = apps;

        state.Admob_Ads = config.Admob_Ads;
        state.Kesto_Ads = config.Kesto_Ads;
        state.adsPause = config.Pause_Ads;
        state.adsOver = config.Over_Ads;
        state.adsReplay = config.Replay_Ads;
        state.Time_Ads = config.Time_Ads;
        DataManager.SetTestMode(config.TestMode);
    }

    /// <summary>The fallback ad numbers; the sibling apps and the test-mode flag stay as they are.</summary>
    public static void processDefault(IRunState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.Admob_Ads = TarvoConfigs.ADMOB_ADS;
        state.Kesto_Ads = TarvoConfigs.KESTO_ADS;
        state.adsPause = TarvoConfigs.PAUSE_ADS;
        state.adsOver = TarvoConfigs.OVER_ADS;
        state.adsReplay = TarvoConfigs.REPLAY_ADS;
        state.Time_Ads = TarvoConfigs.TIME_ADS;
    }

    private static TarvoApp Normalised(TarvoApp app)
    {
        app.appPackage ??= "";
        app.appId ??= "";
        app.appIcon ??= "";
        app.appName ??= "";
        return app;
    }
}
