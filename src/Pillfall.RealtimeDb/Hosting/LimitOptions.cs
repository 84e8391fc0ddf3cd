namespace Pillfall.RealtimeDb.Hosting;

/// <summary>
/// How much the service takes on: the defaults here are the service's own, embedded or standalone
/// (<see cref="RealtimeDbOptions"/> starts from them). Bound from the "Limits" section of the host's settings.
/// </summary>
internal sealed record LimitOptions
{
    public static readonly LimitOptions Defaults = new();

    /// <summary>Largest request body; a larger one is refused with 400.</summary>
    public long MaxBodyBytes { get; init; } = 1024 * 1024;

    /// <summary>Most values (objects, arrays, members, elements) one body may hold; more: 400.</summary>
    public int MaxBodyValues { get; init; } = 100_000;

    /// <summary>Most paths one PATCH may name; more: 400.</summary>
    public int MaxUpdatePaths { get; init; } = 1_000;

    /// <summary>How long a request body may take to arrive; slower: 408.</summary>
    public int BodyTimeoutSeconds { get; init; } = 10;

    /// <summary>Largest size of the stored data as compact JSON; a write past it: 507.</summary>
    public long MaxStoreBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>Requests handled at once; one still sending its body does not count.</summary>
    public int MaxConcurrentRequests { get; init; } = 1_000;

    /// <summary>Requests waiting for a turn; past that: 503.</summary>
    public int MaxQueuedRequests { get; init; } = 10_000;

    /// <summary>Writes one client address may make a second (bursts of twice that); past it: 429. 0: unlimited.</summary>
    public int WritesPerSecond { get; init; }
}
