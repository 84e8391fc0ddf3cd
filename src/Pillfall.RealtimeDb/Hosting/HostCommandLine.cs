using System.Globalization;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.CommandLine;

namespace Pillfall.RealtimeDb.Hosting;

/// <summary>
/// The standalone host's settings: PILLFALL_DB_ environment variables, then the command line over them, bound into
/// <see cref="ServiceOptions"/>. On the command line each setting is "--name value" or "--name=value", at most once.
/// Anything else is a mistake it names rather than a setting it drops: a misspelt option that were ignored
/// could leave a service listening where it was told not to, or handing out tokens it was told not to.
/// </summary>
internal static class HostCommandLine
{
    public const string EnvironmentPrefix = "PILLFALL_DB_";

    private static readonly HostSetting[] Settings =
    [
        HostSetting.Text("urls", nameof(ServiceOptions.Urls)),
        HostSetting.Text("data", nameof(ServiceOptions.Data)),
        HostSetting.Text("rules", nameof(ServiceOptions.Rules)),
        HostSetting.Text("seed", nameof(ServiceOptions.Seed)),
        Limit("max-body-bytes", nameof(LimitOptions.MaxBodyBytes), 0, long.MaxValue),
        Limit("max-body-values", nameof(LimitOptions.MaxBodyValues), 1, int.MaxValue),
        Limit("max-update-paths", nameof(LimitOptions.MaxUpdatePaths), 1, int.MaxValue),
        Limit("body-timeout-seconds", nameof(LimitOptions.BodyTimeoutSeconds), 1, 24 * 60 * 60),
        Limit("max-store-bytes", nameof(LimitOptions.MaxStoreBytes), 0, long.MaxValue),
        Limit("max-concurrent-requests", nameof(LimitOptions.MaxConcurrentRequests), 1, int.MaxValue),
        Limit("max-queued-requests", nameof(LimitOptions.MaxQueuedRequests), 0, int.MaxValue),
        Limit("writes-per-second", nameof(LimitOptions.WritesPerSecond), 0, int.MaxValue),
        HostSetting.Text("allowed-origins", nameof(ServiceOptions.AllowedOrigins)),
        HostSetting.Switch("loopback-host-only", nameof(ServiceOptions.LoopbackHostOnly)),
        HostSetting.Switch("country-lookup", nameof(ServiceOptions.CountryLookup)),
        HostSetting.Switch("issue-local-tokens", nameof(ServiceOptions.IssueLocalTokens)),
        HostSetting.Number("token-lifetime-minutes", nameof(ServiceOptions.TokenLifetimeMinutes), 1, 366 * 24 * 60),
    ];

    private static HostSetting Limit(string option, string key, long least, long most) =>
        HostSetting.Number(option, nameof(ServiceOptions.Limits) + ConfigurationPath.KeyDelimiter + key, least, most);

    private static ServiceOptions Defaults => ServiceOptions.Defaults;

    private static LimitOptions Limits => LimitOptions.Defaults;

    public static readonly string Usage = string.Create(CultureInfo.InvariantCulture, $"""
        Usage: Pillfall.RealtimeDb [--urls URLS] [--data DIR] [OPTION VALUE]...

        Serves the leaderboard over the realtime database's REST protocol. Each option is written
        "--name value" or "--name=value":
          --urls URLS                  addresses to listen on, split by ';' (default {Defaults.Urls})
          --data DIR                   where the store lives (default Pillfall/RealtimeDb in the local
                                       application data folder)
          --rules FILE                 rules in the hosted JSON format (default the shipped ones)
          --seed FILE                  the data a fresh store starts with (default the shipped seed)
          --max-body-bytes N           largest request body (default {Limits.MaxBodyBytes})
          --max-body-values N          most values (objects, arrays, members, elements) one body may hold; more: 400
                                       (default {Limits.MaxBodyValues})
          --max-update-paths N         most paths one PATCH may name; more: 400 (default {Limits.MaxUpdatePaths})
          --body-timeout-seconds N     how long a request body may take to arrive; slower: 408 (default {Limits.BodyTimeoutSeconds})
          --max-store-bytes N          largest size of the stored data as compact JSON; a write past it: 507
                                       (default {Limits.MaxStoreBytes})
          --max-concurrent-requests N  requests handled at once (default {Limits.MaxConcurrentRequests})
          --max-queued-requests N      requests waiting for a turn; past that: 503 (default {Limits.MaxQueuedRequests})
          --writes-per-second N        writes one client address may make a second; past it: 429 (default {Limits.WritesPerSecond}, off)
          --allowed-origins A,B        web page origins whose scripts may use the service, * for any (default none)
          --loopback-host-only true    answer only requests whose Host is the loopback address and port listened on
          --country-lookup true        answer GET /json with this computer's region
          --issue-local-tokens true    hand out player tokens at POST /local-auth/token; whoever reaches it can then
                                       write as any player
          --token-lifetime-minutes N   how long a token it signs passes (default {Defaults.TokenLifetimeMinutes})
          --version                    print the service's version and exit
          --help, -h                   print this and exit

        Each can also be set in the environment, the command line winning: {EnvironmentPrefix} and its name below.
          {string.Join("\n  ", Settings.Select(s => $"--{s.Option,-27}{EnvironmentName(s.Key)}"))}

        """);

    /// <summary>
    /// The settings the arguments and the environment give; null when they ask for the usage (--help anywhere).
    /// A mistake throws <see cref="FormatException"/> whose message names it.
    /// </summary>
    public static ServiceOptions? Read(IReadOnlyList<string> arguments, IEnumerable<KeyValuePair<string, string?>>? environment = null)
    {
        if (arguments.Any(a => a is "--help" or "-h"))
        {
            return null;
        }
        CheckShape(arguments);
        var builder = new ConfigurationBuilder();
        if (environment is null)
        {
            builder.AddEnvironmentVariables(EnvironmentPrefix);
        }
        else
        {
            // Tests hand in the variables as the environment would give them once the prefix is taken off.
            builder.AddInMemoryCollection(environment);
        }
        var configuration = builder
            .AddCommandLine([.. arguments], Settings.ToDictionary(s => "--" + s.Option, s => s.Key))
            .Build();
        Check(configuration);
        return configuration.Get<ServiceOptions>() ?? new ServiceOptions();
    }

    /// <summary>Every argument an option this host knows, each given once and with a value.</summary>
    private static void CheckShape(IReadOnlyList<string> arguments)
    {
        var given = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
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
            if (!Settings.Any(s => string.Equals(s.Option, name, StringComparison.OrdinalIgnoreCase)))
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
            if (!given.Add(name))
            {
                throw new FormatException(option + " is given twice");
            }
        }
    }

    /// <summary>
    /// Every setting known, and then, in the order the usage lists them, each value one its setting can take, named as
    /// it was given: an option, or a variable.
    /// </summary>
    private static void Check(IConfigurationRoot configuration)
    {
        // A section (Limits) has no value of its own: only the settings in it do.
        foreach (var (key, _) in configuration.AsEnumerable().Where(e => e.Value is not null))
        {
            if (!Settings.Any(s => string.Equals(s.Key, key, StringComparison.OrdinalIgnoreCase)))
            {
                throw new FormatException("unknown setting " + EnvironmentName(key));
            }
        }
        var commandLine = configuration.Providers.OfType<CommandLineConfigurationProvider>().Single();
        foreach (var setting in Settings)
        {
            if (configuration[setting.Key] is not { } value)
            {
                continue;
            }
            var name = commandLine.TryGet(setting.Key, out _) ? "--" + setting.Option : EnvironmentName(setting.Key);
            if (setting.Refusal(name, value) is { } refusal)
            {
                throw new FormatException(refusal);
            }
        }
    }

    private static string EnvironmentName(string key) => EnvironmentPrefix + key.Replace(ConfigurationPath.KeyDelimiter, "__", StringComparison.Ordinal);
}
