namespace Pillfall.Engine.Hosting;

/// <summary>Web requests in general; a service with a limit of its own has it in its own section.</summary>
public sealed record NetworkSettings : ISettingsSection<NetworkSettings>
{
    public const string TimeoutSecondsKey = "Network:TimeoutSeconds";

    public static NetworkSettings Defaults { get; } = new();

    /// <summary>How long a web request may take unless it names its own limit.</summary>
    public float TimeoutSeconds { get; init; } = 10;

    public static NetworkSettings Bind(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new NetworkSettings { TimeoutSeconds = settings.GetFloat(TimeoutSecondsKey, Defaults.TimeoutSeconds) };
    }
}
