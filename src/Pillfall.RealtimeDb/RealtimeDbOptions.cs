using Pillfall.RealtimeDb.Hosting;

namespace Pillfall.RealtimeDb;

/// <summary>How to run the database service; the limits start from <see cref="LimitOptions.Defaults"/>.</summary>
public sealed class RealtimeDbOptions
{
    /// <summary>Folder of the SQLite store; created when missing. Only one process may use it at a time.</summary>
    public required string DataDirectory { get; set; }

    /// <summary>
    /// Addresses to listen on. The default is a free port on the loopback address, so nothing
    /// outside this computer can reach it; <see cref="RealtimeDbServer.BaseUri"/> tells the port.
    /// </summary>
    public IList<string> Urls { get; set; } = ["http://127.0.0.1:0"];

    /// <summary>A rules file in the hosted JSON format; null uses the shipped database.rules.json.</summary>
    public string? RulesFile { get; set; }

    /// <summary>JSON merged into a fresh store at its first start; null uses the shipped seed (the "Config" node).</summary>
    public string? SeedFile { get; set; }

    /// <summary>Largest request body accepted; larger writes are refused as the hosted service refuses them.</summary>
    public long MaxRequestBodyBytes { get; set; } = LimitOptions.Defaults.MaxBodyBytes;

    /// <summary>
    /// Most values one request body may hold (each object, array, member and element counts), so a body cannot
    /// become many times its size in memory; a body with more is refused with 400 and read no further.
    /// </summary>
    public int MaxBodyValues { get; set; } = LimitOptions.Defaults.MaxBodyValues;

    /// <summary>Most paths one PATCH may name; an update naming more is refused with 400 and read no further.</summary>
    public int MaxUpdatePaths { get; set; } = LimitOptions.Defaults.MaxUpdatePaths;

    /// <summary>Answer GET /json with {"countryCode": region of this computer}, standing in for a geolocation service.</summary>
    public bool AnswerCountryLookup { get; set; } = true;

    /// <summary>Writes allowed to wait for the disk at once; beyond that a write is refused at once with 503.</summary>
    public int MaxPendingWrites { get; set; } = 10_000;

    /// <summary>
    /// Requests handled at once. A request still sending its body does not count: it takes its turn only
    /// once the body is in. Beyond this, requests wait their turn in a queue of <see cref="MaxQueuedRequests"/>.
    /// </summary>
    public int MaxConcurrentRequests { get; set; } = LimitOptions.Defaults.MaxConcurrentRequests;

    /// <summary>Requests that may wait for a turn; beyond that a request is refused at once with 503.</summary>
    public int MaxQueuedRequests { get; set; } = LimitOptions.Defaults.MaxQueuedRequests;

    /// <summary>How long a request's body may take to arrive; a slower one is refused with 408.</summary>
    public TimeSpan BodyTimeout { get; set; } = TimeSpan.FromSeconds(LimitOptions.Defaults.BodyTimeoutSeconds);

    /// <summary>
    /// Largest size of the stored data, counted as its compact JSON; a write that would pass it is refused
    /// with 507 and stores nothing. Deletes and writes that shrink the data always pass.
    /// </summary>
    public long MaxStoreBytes { get; set; } = LimitOptions.Defaults.MaxStoreBytes;

    /// <summary>
    /// Writes one client (one remote address) may make a second, in bursts of up to twice as many;
    /// beyond that it is answered 429. 0 (the default) leaves writes unlimited.
    /// </summary>
    public int WritesPerSecondPerClient { get; set; } = LimitOptions.Defaults.WritesPerSecond;

    /// <summary>
    /// Web page origins ("https://example.org") whose scripts may use the service; "*" allows every one.
    /// Empty (the default): no page may, and a request that names an origin is refused.
    /// </summary>
    public IList<string> AllowedOrigins { get; set; } = [];

    /// <summary>
    /// Only answer requests whose Host header names the loopback address and port listened on, so a web
    /// page cannot reach the service through a name of its own that points at this computer.
    /// </summary>
    public bool RequireLoopbackHost { get; set; }

    /// <summary>
    /// Hand out a signed token for any player id asked for at POST /local-auth/token. Whoever can reach the
    /// service can then write as any player, so it is for a service only this computer's game reaches (the
    /// embedded one turns it on, behind its loopback address and Host check). Off by default: a shared
    /// service on a network should get its players' tokens from a sign-in of its own.
    /// </summary>
    public bool IssueLocalTokens { get; set; }

    /// <summary>How long an issued token passes; the game asks for a new one when its own has run out.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromMinutes(ServiceOptions.Defaults.TokenLifetimeMinutes);

    /// <summary>Where the service's own log lines go (start-up, refused batches); none when null.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Reads environment variables for the country lookup; tests give their own.</summary>
    internal Func<string, string?> Environment { get; set; } = System.Environment.GetEnvironmentVariable;

    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Caps the SQLite file at this many pages, so tests can meet a full disk.</summary>
    internal long? StorePageLimit { get; set; }

    /// <summary>The writer waits for this before each batch, so tests can hold writes on their way to disk.</summary>
    internal Action? BeforeEachBatch { get; set; }
}
