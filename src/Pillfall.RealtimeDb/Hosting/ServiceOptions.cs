namespace Pillfall.RealtimeDb.Hosting;

/// <summary>
/// The standalone host's settings, bound from its command line and PILLFALL_DB_ environment variables
/// (<see cref="HostCommandLine"/>); the defaults here are the standalone host's. Its limits are a section of their own.
/// </summary>
internal sealed record ServiceOptions
{
    public static readonly ServiceOptions Defaults = new();

    /// <summary>Addresses to listen on, split by ';'.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:9000";

    /// <summary>Where the store lives.</summary>
    // Where that folder does not exist yet its name still counts: an empty answer would put the store in the working folder.
    public string Data { get; init; } = Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Pillfall", "RealtimeDb");

    /// <summary>Rules in the hosted JSON format; null: the shipped ones.</summary>
    public string? Rules { get; init; }

    /// <summary>The data a fresh store starts with; null: the shipped seed.</summary>
    public string? Seed { get; init; }

    /// <summary>Web page origins whose scripts may use the service, split by ',' or ';', * for any; null: none.</summary>
    public string? AllowedOrigins { get; init; }

    public bool LoopbackHostOnly { get; init; }

    public bool CountryLookup { get; init; }

    /// <summary>Hand out player tokens; whoever reaches the service can then write as any player.</summary>
    public bool IssueLocalTokens { get; init; }

    public int TokenLifetimeMinutes { get; init; } = 60;

    public LimitOptions Limits { get; init; } = new();

    /// <summary>What the service runs with.</summary>
    public RealtimeDbOptions ToRealtimeDbOptions() => new()
    {
        DataDirectory = Data,
        Urls = Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
        RulesFile = Rules,
        SeedFile = Seed,
        AnswerCountryLookup = CountryLookup,
        RequireLoopbackHost = LoopbackHostOnly,
        IssueLocalTokens = IssueLocalTokens,
        TokenLifetime = TimeSpan.FromMinutes(TokenLifetimeMinutes),
        AllowedOrigins = AllowedOrigins?.Split([',', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [],
        MaxRequestBodyBytes = Limits.MaxBodyBytes,
        MaxBodyValues = Limits.MaxBodyValues,
        MaxUpdatePaths = Limits.MaxUpdatePaths,
        BodyTimeout = TimeSpan.FromSeconds(Limits.BodyTimeoutSeconds),
        MaxStoreBytes = Limits.MaxStoreBytes,
        MaxConcurrentRequests = Limits.MaxConcurrentRequests,
        MaxQueuedRequests = Limits.MaxQueuedRequests,
        WritesPerSecondPerClient = Limits.WritesPerSecond,
    };
}
