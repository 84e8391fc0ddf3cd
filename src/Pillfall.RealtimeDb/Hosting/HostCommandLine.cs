using System.Globalization;

namespace Pillfall.RealtimeDb;

/// <summary>
/// The standalone host's command line: each setting it knows as "--name value" or "--name=value", at most once.
/// Anything else is a mistake it names rather than a setting it drops: a misspelt option that were ignored
/// could leave a service listening where it was told not to, or handing out tokens it was told not to.
/// </summary>
internal static class HostCommandLine
{
    private static readonly RealtimeDbOptions Defaults = new() { DataDirectory = "" };

    private static readonly string[] Known =
    [
        "urls", "data", "rules", "seed", "max-body-bytes", "max-body-values", "max-update-paths", "body-timeout-seconds", "max-store-bytes",
        "max-concurrent-requests", "max-queued-requests", "writes-per-second", "allowed-origins",
        "loopback-host-only", "country-lookup", "issue-local-tokens", "token-lifetime-minutes",
    ];

    public static readonly string Usage = string.Create(CultureInfo.InvariantCulture, $"""
        Usage: Pillfall.RealtimeDb [--urls URLS] [--data DIR] [OPTION VALUE]...

        Serves the leaderboard over the realtime database's REST protocol. Each option is written
        "--name value" or "--name=value":
          --urls URLS                  addresses to listen on, split by ';' (default http://127.0.0.1:9000)
          --data DIR                   where the store lives (default Pillfall/RealtimeDb in the local
                                       application data folder)
          --rules FILE                 rules in the hosted JSON format (default the shipped ones)
          --seed FILE                  the data a fresh store starts with (default the shipped seed)
          --max-body-bytes N           largest request body (default {Defaults.MaxRequestBodyBytes})
          --max-body-values N          most values (objects, arrays, members, elements) one body may hold; more: 400
                                       (default {Defaults.MaxBodyValues})
          --max-update-paths N         most paths one PATCH may name; more: 400 (default {Defaults.MaxUpdatePaths})
          --body-timeout-seconds N     how long a request body may take to arrive; slower: 408 (default {Defaults.BodyTimeout.TotalSeconds})
          --max-store-bytes N          largest size of the stored data as compact JSON; a write past it: 507
                                       (default {Defaults.MaxStoreBytes})
          --max-concurrent-requests N  requests handled at once (default {Defaults.MaxConcurrentRequests})
          --max-queued-requests N      requests waiting for a turn; past that: 503 (default {Defaults.MaxQueuedRequests})
          --writes-per-second N        writes one client address may make a second; past it: 429 (default 0, off)
          --allowed-origins A,B        web page origins whose scripts may use the service, * for any (default none)
          --loopback-host-only true    answer only requests whose Host is the loopback address and port listened on
          --country-lookup true        answer GET /json with this computer's region
          --issue-local-tokens true    hand out player tokens at POST /local-auth/token; whoever reaches it can then
                                       write as any player
          --token-lifetime-minutes N   how long a token it signs passes (default {Defaults.TokenLifetime.TotalMinutes})
          --help, -h                   print this and exit

        """);

    /// <summary>
    /// The settings the arguments give; null when they ask for the usage (--help anywhere). A mistake throws
    /// <see cref="FormatException"/> whose message names it.
    /// </summary>
    public static RealtimeDbOptions? Read(IReadOnlyList<string> arguments)
    {
        if (arguments.Any(a => a is "--help" or "-h"))
        {
            return null;
        }
        var given = Split(arguments);
        string? Text(string name) => given.GetValueOrDefault(name);

        var options = new RealtimeDbOptions
        {
            DataDirectory = Text("data")
                // Where that folder does not exist yet its name still counts: an empty answer would put the store in the working folder.
                ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Pillfall", "RealtimeDb"),
            Urls = (Text("urls") ?? "http://127.0.0.1:9000").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            RulesFile = Text("rules"),
            SeedFile = Text("seed"),
            AnswerCountryLookup = Flag(given, "country-lookup"),
            RequireLoopbackHost = Flag(given, "loopback-host-only"),
            IssueLocalTokens = Flag(given, "issue-local-tokens"),
        };
        options.MaxRequestBodyBytes = Number(given, "max-body-bytes", 0, long.MaxValue) ?? options.MaxRequestBodyBytes;
        options.MaxStoreBytes = Number(given, "max-store-bytes", 0, long.MaxValue) ?? options.MaxStoreBytes;
        options.MaxBodyValues = (int?)Number(given, "max-body-values", 1, int.MaxValue) ?? options.MaxBodyValues;
        options.MaxUpdatePaths = (int?)Number(given, "max-update-paths", 1, int.MaxValue) ?? options.MaxUpdatePaths;
        options.MaxConcurrentRequests = (int?)Number(given, "max-concurrent-requests", 1, int.MaxValue) ?? options.MaxConcurrentRequests;
        options.MaxQueuedRequests = (int?)Number(given, "max-queued-requests", 0, int.MaxValue) ?? options.MaxQueuedRequests;
        options.WritesPerSecondPerClient = (int?)Number(given, "writes-per-second", 0, int.MaxValue) ?? options.WritesPerSecondPerClient;
        if (Number(given, "body-timeout-seconds", 1, 24 * 60 * 60) is { } seconds)
        {
            options.BodyTimeout = TimeSpan.FromSeconds(seconds);
        }
        if (Number(given, "token-lifetime-minutes", 1, 366 * 24 * 60) is { } minutes)
        {
            options.TokenLifetime = TimeSpan.FromMinutes(minutes);
        }
        if (Text("allowed-origins") is { } origins)
        {
            options.AllowedOrigins = origins.Split([',', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
        return options;
    }

    private static Dictionary<string, string> Split(IReadOnlyList<string> arguments)
    {
        var given = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < arguments.Count; i++)
        {
            var argument = arguments[i];
            if (!argument.StartsWith("--", StringComparison.Ordinal))
            {
                throw new FormatException("unexpected argument " + argument);
            }
            var equals = argument.IndexOf('=', StringComparison.Ordinal);
            var option = equals < 0 ? argument : argument[..equals];
            var name = option[2..];
            if (!Known.Contains(name, StringComparer.OrdinalIgnoreCase))
            {
                throw new FormatException("unknown option " + option);
            }
            string? value;
            if (equals >= 0)
            {
                value = argument[(equals + 1)..];
            }
            else
            {
                value = i + 1 < arguments.Count ? arguments[i + 1] : null;
                i++;
            }
            if (string.IsNullOrEmpty(value) || value.StartsWith("--", StringComparison.Ordinal))
            {
                throw new FormatException(option + " needs a value");
            }
            if (!given.TryAdd(name, value))
            {
                throw new FormatException(option + " is given twice");
            }
        }
        return given;
    }

    /// <summary>A switch: off unless given, and then "true" or "false".</summary>
    private static bool Flag(Dictionary<string, string> given, string name)
    {
        if (!given.TryGetValue(name, out var text))
        {
            return false;
        }
        return bool.TryParse(text, out var on) ? on : throw new FormatException($"--{name} takes true or false, not {text}");
    }

    private static long? Number(Dictionary<string, string> given, string name, long least, long most)
    {
        if (!given.TryGetValue(name, out var text))
        {
            return null;
        }
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) && number >= least && number <= most)
        {
            return number;
        }
        var range = most == long.MaxValue
            ? string.Create(CultureInfo.InvariantCulture, $"from {least}")
            : string.Create(CultureInfo.InvariantCulture, $"from {least} to {most}");
        throw new FormatException($"--{name} takes a whole number {range}, not {text}");
    }
}
