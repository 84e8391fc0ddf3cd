using Pillfall.Engine.Hosting;
using Pillfall.Game.Online.Database;

namespace Pillfall.Game.Configuration;

/// <summary>The realtime database behind the leaderboards and the remote configuration.</summary>
public sealed record DatabaseSettings : ISettingsSection<DatabaseSettings>
{
    public const string UrlKey = "Database:Url";
    public const string TableKey = "Database:Table";
    public const string TimeoutSecondsKey = "Database:TimeoutSeconds";

    public const string DefaultTable = "Leaderboard";
    public const float DefaultTimeoutSeconds = 10f;

    public static DatabaseSettings Defaults { get; } = new();

    /// <summary>A database address, <see cref="DatabaseEndpoint.Embedded"/> (also for an empty value) or <see cref="DatabaseEndpoint.Off"/>.</summary>
    public string Url { get; init; } = DatabaseEndpoint.Embedded;

    /// <summary>The leaderboard table node.</summary>
    public string Table { get; init; } = DefaultTable;

    /// <summary>How long a database request may take; the client keeps the default for one that is not a positive number.</summary>
    public float TimeoutSeconds { get; init; } = DefaultTimeoutSeconds;

    public static DatabaseSettings Bind(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new DatabaseSettings
        {
            Url = settings.Get(UrlKey, Defaults.Url),
            Table = settings.Get(TableKey, Defaults.Table),
            TimeoutSeconds = settings.GetFloat(TimeoutSecondsKey, Defaults.TimeoutSeconds),
        };
    }
}
