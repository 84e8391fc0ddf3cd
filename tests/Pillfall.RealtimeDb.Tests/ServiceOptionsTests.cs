/*
 * Runs HostCommandLine.Read on argument lists and environment dictionaries held in memory, so the
 * process's real environment plays no part. Accepted input is compared as ServiceOptions, or as
 * RealtimeDbOptions once converted; refused input must throw a FormatException whose message names
 * the setting the way its source spells it. The environment keys given here have no PILLFALL_DB_
 * prefix and part their levels with a colon, while the messages show the full variable name.
 */
using Pillfall.RealtimeDb.Hosting;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// The standalone host's settings bound into <see cref="ServiceOptions"/> and <see cref="LimitOptions"/>: the
/// defaults, every option landing in its own place, the environment under the command line, and what is refused.
/// </summary>
public sealed class ServiceOptionsTests
{
    /// <summary>
    /// Shared by the tests that pass no environment, so nothing may add to it; a test that needs
    /// settings passes a dictionary of its own.
    /// </summary>
    private static readonly Dictionary<string, string?> NoEnvironment = [];

    private static ServiceOptions Read(string[] arguments, Dictionary<string, string?>? environment = null) =>
        HostCommandLine.Read(arguments, environment ?? NoEnvironment)!;

    /// <summary>
    /// Gathers the limits into one tuple so that a single assertion covers them. Values are matched
    /// by position, and several neighbours have the same type, so a new limit must go in at the
    /// same place here and in the expected tuple of the defaults test.
    /// </summary>
    private static (long, int, int, TimeSpan, long, int, int, int, TimeSpan) Limits(RealtimeDbOptions o) =>
        (o.MaxRequestBodyBytes, o.MaxBodyValues, o.MaxUpdatePaths, o.BodyTimeout, o.MaxStoreBytes, o.MaxConcurrentRequests, o.MaxQueuedRequests,
            o.WritesPerSecondPerClient, o.TokenLifetime);

    [Fact]
    public void Nothing_given_runs_with_the_documented_defaults()
    {
        var options = Read([]).ToRealtimeDbOptions();

        Assert.Equal(["http://127.0.0.1:9000"], options.Urls);
        // Only the end of the path is checked, because the folder above it depends on the machine
        // and user.
        Assert.EndsWith(Path.Combine("Pillfall", "RealtimeDb"), options.DataDirectory, StringComparison.Ordinal);
        Assert.Equal((1024 * 1024L, 100_000, 1_000, TimeSpan.FromSeconds(10), 64L * 1024 * 1024, 1_000, 10_000, 0, TimeSpan.FromHours(1)), Limits(options));
        Assert.Equal((false, false, false), (options.AnswerCountryLookup, options.RequireLoopbackHost, options.IssueLocalTokens));
        Assert.Empty(options.AllowedOrigins);
        Assert.Null(options.RulesFile);
        Assert.Null(options.SeedFile);
    }

    /// <summary>
    /// The two sets of defaults are compared with each other, so changing a limit's default on one
    /// side alone fails here.
    /// </summary>
    [Fact]
    public void The_embedded_service_starts_from_the_same_limits()
    {
        var embedded = new RealtimeDbOptions { DataDirectory = "" };
        var standalone = Read([]).ToRealtimeDbOptions();

        Assert.Equal(Limits(standalone), Limits(embedded));
    }

    /// <summary>
    /// Each row expects the defaults with at most one setting changed. As options compare by value,
    /// a value that lands in the wrong setting fails twice over: the right one is unchanged and
    /// another differs. "--issue-local-tokens false" expects plain defaults, because false is
    /// already the default.
    /// </summary>
    public static TheoryData<string, string, object> Bound
    {
        get
        {
            var none = new ServiceOptions();
            return new()
            {
                { "--urls", "http://0.0.0.0:9100;http://[::1]:9100", none with { Urls = "http://0.0.0.0:9100;http://[::1]:9100" } },
                { "--data", "/srv/board", none with { Data = "/srv/board" } },
                { "--rules", "rules.json", none with { Rules = "rules.json" } },
                { "--seed", "seed.json", none with { Seed = "seed.json" } },
                { "--max-body-bytes", "2048", none with { Limits = none.Limits with { MaxBodyBytes = 2048 } } },
                { "--max-body-values", "4", none with { Limits = none.Limits with { MaxBodyValues = 4 } } },
                { "--max-update-paths", "2", none with { Limits = none.Limits with { MaxUpdatePaths = 2 } } },
                { "--body-timeout-seconds", "3", none with { Limits = none.Limits with { BodyTimeoutSeconds = 3 } } },
                { "--max-store-bytes", "0", none with { Limits = none.Limits with { MaxStoreBytes = 0 } } },
                { "--max-concurrent-requests", "8", none with { Limits = none.Limits with { MaxConcurrentRequests = 8 } } },
                { "--max-queued-requests", "0", none with { Limits = none.Limits with { MaxQueuedRequests = 0 } } },
                { "--writes-per-second", "5", none with { Limits = none.Limits with { WritesPerSecond = 5 } } },
                { "--allowed-origins", "https://a.example,https://b.example", none with { AllowedOrigins = "https://a.example,https://b.example" } },
                { "--loopback-host-only", "true", none with { LoopbackHostOnly = true } },
                { "--country-lookup", "True", none with { CountryLookup = true } },
                { "--issue-local-tokens", "false", none },
                { "--token-lifetime-minutes", "5", none with { TokenLifetimeMinutes = 5 } },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Bound))]
    public void Each_option_is_bound_to_its_own_setting(string option, string value, object expected)
    {
        Assert.Equal((ServiceOptions)expected, Read([option, value]));
        // The same option as one argument in capitals, such as --MAX-BODY-BYTES=2048: the name is
        // matched without regard to case, while the value is passed on as written.
        Assert.Equal((ServiceOptions)expected, Read([option.ToUpperInvariant() + "=" + value]));
    }

    [Fact]
    public void The_environment_sets_what_the_command_line_leaves_alone()
    {
        // MaxBodyValues is given in both places, and the 3 of the command line must win over the 9
        // here; the other two come from the environment alone. The lower-case key shows that case
        // does not matter here either.
        var environment = new Dictionary<string, string?> { ["Limits:MaxUpdatePaths"] = "7", ["Limits:MaxBodyValues"] = "9", ["issuelocaltokens"] = "true" };

        var options = Read(["--max-body-values", "3"], environment);

        Assert.Equal((7, 3, true), (options.Limits.MaxUpdatePaths, options.Limits.MaxBodyValues, options.IssueLocalTokens));
    }

    /// <summary>
    /// In the expected messages each colon of the key becomes two underscores, so
    /// Limits:MaxBodyByte is reported as PILLFALL_DB_Limits__MaxBodyByte. "Limits" by itself is
    /// refused because it names a group, not a setting.
    /// </summary>
    public static TheoryData<string, string?, string> Refused => new()
    {
        { "Bogus", "1", "unknown setting PILLFALL_DB_Bogus" },
        { "Limits:MaxBodyByte", "1", "unknown setting PILLFALL_DB_Limits__MaxBodyByte" },
        { "Limits", "5", "unknown setting PILLFALL_DB_Limits" },
        { "Other:Thing", "5", "unknown setting PILLFALL_DB_Other__Thing" },
        { "Limits:MaxBodyBytes", "lots", "PILLFALL_DB_Limits__MaxBodyBytes takes a whole number from 0, not lots" },
        { "Limits:MaxBodyBytes", "0x10", "PILLFALL_DB_Limits__MaxBodyBytes takes a whole number from 0, not 0x10" },
        { "Limits:MaxQueuedRequests", "-1", "PILLFALL_DB_Limits__MaxQueuedRequests takes a whole number from 0 to 2147483647, not -1" },
        { "TokenLifetimeMinutes", "0", "PILLFALL_DB_TokenLifetimeMinutes takes a whole number from 1 to 527040, not 0" },
        { "CountryLookup", "yes", "PILLFALL_DB_CountryLookup takes true or false, not yes" },
        { "Urls", "", "PILLFALL_DB_Urls needs a value" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_unknown_or_unreadable_setting_in_the_environment_is_refused_by_its_name(string key, string? value, string message)
    {
        var error = Assert.Throws<FormatException>(() => Read([], new() { [key] = value }));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Of_two_unreadable_values_the_one_listed_first_in_the_usage_is_named()
    {
        // Three values are unreadable. The token lifetime comes first among the arguments, yet the
        // body size is named, so neither the order of the arguments nor the source decides.
        var error = Assert.Throws<FormatException>(() => Read(["--token-lifetime-minutes", "x", "--max-body-bytes", "y"], new() { ["CountryLookup"] = "maybe" }));

        Assert.Equal("--max-body-bytes takes a whole number from 0, not y", error.Message);
    }

    [Fact]
    public void A_bad_value_on_the_command_line_is_named_as_the_option_even_over_the_environment()
    {
        // The environment holds a readable 5, but it is no fallback: the command line's value
        // replaces it before it is read, and the error names the option rather than the variable.
        var error = Assert.Throws<FormatException>(() => Read(["--max-body-bytes", "x"], new() { ["Limits:MaxBodyBytes"] = "5" }));

        Assert.Equal("--max-body-bytes takes a whole number from 0, not x", error.Message);
    }
}
