namespace Pillfall.Engine.Hosting;

/// <summary>Whether the sound device is used at all; without it the game plays silently.</summary>
public sealed record AudioSettings : ISettingsSection<AudioSettings>
{
    public const string EnabledKey = "Audio:Enabled";

    public static AudioSettings Defaults { get; } = new();

    public bool Enabled { get; init; } = true;

    public static AudioSettings Bind(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new AudioSettings { Enabled = settings.GetBool(EnabledKey, Defaults.Enabled) };
    }
}
