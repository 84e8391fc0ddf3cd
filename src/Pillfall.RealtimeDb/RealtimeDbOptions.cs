namespace Pillfall.RealtimeDb;

/// <summary>How to run the database service.</summary>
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
    public long MaxRequestBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>Answer GET /json with {"countryCode": region of this computer}, standing in for a geolocation service.</summary>
    public bool AnswerCountryLookup { get; set; } = true;

    /// <summary>Writes allowed to wait for the disk at once; beyond that a write is refused at once with 503.</summary>
    public int MaxPendingWrites { get; set; } = 10_000;

    /// <summary>Requests handled at once; beyond that a request is refused at once with 503.</summary>
    public int MaxConcurrentRequests { get; set; } = 1_000;

    /// <summary>Where the service's own log lines go (start-up, refused batches); none when null.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Reads environment variables for the country lookup; tests give their own.</summary>
    internal Func<string, string?> Environment { get; set; } = System.Environment.GetEnvironmentVariable;

    internal TimeProvider Clock { get; set; } = TimeProvider.System;
}
