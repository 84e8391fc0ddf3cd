/*
 * Gives access to the analytics client held by a game's GameServices, either for a given engine or
 * through the current EngineContext, where it can also be replaced.
 */
using Pillfall.Engine.Hosting;
using Pillfall.Game.Configuration;
using Pillfall.Game.PhoneServices;
using TarvoGame;

namespace Pillfall.Game.PhoneServices.Analytics;

/// <summary>The running game's analytics client, kept by its <see cref="GameServices"/>.</summary>
public static class AnalyticsClient
{
    public const string EnabledSetting = AnalyticsSettings.EnabledKey;

    public static IAnalyticsClient For(EngineContext engine) => GameServices.For(engine).Analytics;

    public static IAnalyticsClient Current
    {
        // Looked up on each access, so it follows a change of the current context.
        get => EngineContext.Current.Game().Analytics;
        set => EngineContext.Current.Game().Analytics = value;
    }
}
