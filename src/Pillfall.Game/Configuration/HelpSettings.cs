using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Configuration;

/// <summary>The help shown over the first game; a scripted run switches it off unless asked for.</summary>
public sealed record HelpSettings : ISettingsSection<HelpSettings>
{
    public const string FirstGameKey = "Help:FirstGame";

    public static HelpSettings Defaults { get; } = new();

    /// <summary>Open the help over the first game a player starts (until it has been seen once).</summary>
    public bool FirstGame { get; init; } = true;

    public static HelpSettings Bind(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new HelpSettings { FirstGame = settings.GetBool(FirstGameKey, Defaults.FirstGame) };
    }
}
