using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Configuration;

/// <summary>The local analytics file; nothing of it is ever sent anywhere.</summary>
public sealed record AnalyticsSettings : ISettingsSection<AnalyticsSettings>
{
    public const string EnabledKey = "Analytics:Enabled";

    public static AnalyticsSettings Defaults { get; } = new();

    public bool Enabled { get; init; } = true;

    public static AnalyticsSettings Bind(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new AnalyticsSettings { Enabled = settings.GetBool(EnabledKey, Defaults.Enabled) };
    }
}
