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
            Debug.LogWarning("remote configuration is not usable: " + LogText.Escape(ex.Message));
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

        SetAdNumbers(state, config.Admob_Ads, config.Kesto_Ads, config.Pause_Ads, config.Over_Ads, config.Replay_Ads, config.Time_Ads);
        DataManager.SetTestMode(config.TestMode);
    }

    /// <summary>The fallback ad numbers; the sibling apps and the test-mode flag stay as they are.</summary>
    public static void processDefault(IRunState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        SetAdNumbers(state, TarvoConfigs.ADMOB_ADS, TarvoConfigs.KESTO_ADS, TarvoConfigs.PAUSE_ADS, TarvoConfigs.OVER_ADS, TarvoConfigs.REPLAY_ADS, TarvoConfigs.TIME_ADS);
    }

    // The six ad numbers go together, from the reply or from the fallbacks, never some of each.
    private static void SetAdNumbers(IRunState state, int admob, int kesto, int pause, int over, int replay, int timeSeconds)
    {
        state.Admob_Ads = admob;
        state.Kesto_Ads = kesto;
        state.adsPause = pause;
        state.adsOver = over;
        state.adsReplay = replay;
        state.Time_Ads = timeSeconds;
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
