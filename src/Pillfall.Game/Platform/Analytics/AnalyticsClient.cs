using Pillfall.Engine.Hosting;
using Pillfall.Game.Configuration;

namespace Pillfall.Game.Platform.Analytics;

/// <summary>The running game's analytics client: the local one unless the host or a test sets another.</summary>
public static class AnalyticsClient
{
    public const string EnabledSetting = AnalyticsSettings.EnabledKey;

    private sealed class Slot
    {
        public IAnalyticsClient? Client;
    }

    public static IAnalyticsClient For(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var slot = engine.Local<Slot>();
        if (slot.Client is null)
        {
            var local = new LocalAnalyticsClient(engine.DataPath, engine.Settings.Section<AnalyticsSettings>().Enabled, engine.Log);
            // A session ends when the game does, through the engine's normal shutdown.
            engine.Lifetime.Quitting += local.EndSession;
            slot.Client = local;
        }
        return slot.Client;
    }

    public static IAnalyticsClient Current
    {
        get => For(EngineContext.Current);
        set => EngineContext.Current.Local<Slot>().Client = value ?? throw new ArgumentNullException(nameof(value));
    }
}
