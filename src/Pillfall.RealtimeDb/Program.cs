using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;

namespace Pillfall.RealtimeDb;

/// <summary>
/// The standalone host: dotnet run --project src/Pillfall.RealtimeDb -- --urls http://127.0.0.1:9000 --data DIR
/// [--rules FILE] [--seed FILE] [--max-body-bytes N] [--max-store-bytes N] [--max-concurrent-requests N]
/// [--max-queued-requests N] [--body-timeout-seconds N] [--writes-per-second N] [--allowed-origins A,B]
/// [--loopback-host-only true] [--country-lookup true] [--issue-local-tokens true] [--token-lifetime-minutes N]. It listens on loopback unless --urls names another
/// address, and stops cleanly on Ctrl+C or SIGTERM. It hands out player tokens only when told to: on a
/// network that would let anyone write as any player.
/// </summary>
internal static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var settings = new ConfigurationBuilder().AddCommandLine(args).Build();
        var options = new RealtimeDbOptions
        {
            DataDirectory = settings["data"]
                ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Pillfall", "RealtimeDb"),
            Urls = (settings["urls"] ?? "http://127.0.0.1:9000").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            RulesFile = settings["rules"],
            SeedFile = settings["seed"],
            AnswerCountryLookup = Flag(settings, "country-lookup"),
            Log = Console.WriteLine,
        };

        RealtimeDbServer server;
        try
        {
            ReadLimits(settings, options);
            server = await RealtimeDbServer.StartAsync(options);
        }
        catch (Exception e) when (e is IOException or FormatException or OverflowException or UnauthorizedAccessException or InvalidOperationException)
        {
            await Console.Error.WriteLineAsync("Pillfall.RealtimeDb could not start: " + e.Message);
            return 1;
        }

        var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        PosixSignalRegistration? terminate = null;
        try
        {
            terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                stop.TrySetResult();
            });
        }
        catch (PlatformNotSupportedException)
        {
            // Ctrl+C still stops the host where SIGTERM cannot be caught.
        }
        await stop.Task;
        terminate?.Dispose();
        await server.DisposeAsync();
        return 0;
    }

    /// <summary>A switch that is on only when it says true; missing or unreadable leaves it off.</summary>
    private static bool Flag(IConfiguration settings, string name) => bool.TryParse(settings[name], out var on) && on;

    private static void ReadLimits(IConfiguration settings, RealtimeDbOptions options)
    {
        long? Number(string name) => settings[name] is { } text ? long.Parse(text, CultureInfo.InvariantCulture) : null;

        options.MaxRequestBodyBytes = Number("max-body-bytes") ?? options.MaxRequestBodyBytes;
        options.MaxStoreBytes = Number("max-store-bytes") ?? options.MaxStoreBytes;
        options.MaxConcurrentRequests = (int?)Number("max-concurrent-requests") ?? options.MaxConcurrentRequests;
        options.MaxQueuedRequests = (int?)Number("max-queued-requests") ?? options.MaxQueuedRequests;
        options.WritesPerSecondPerClient = (int?)Number("writes-per-second") ?? options.WritesPerSecondPerClient;
        if (Number("body-timeout-seconds") is { } seconds)
        {
            options.BodyTimeout = TimeSpan.FromSeconds(seconds);
        }
        if (settings["allowed-origins"] is { } origins)
        {
            options.AllowedOrigins = origins.Split([',', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
        options.RequireLoopbackHost = Flag(settings, "loopback-host-only");
        options.IssueLocalTokens = Flag(settings, "issue-local-tokens");
        if (Number("token-lifetime-minutes") is { } minutes)
        {
            options.TokenLifetime = TimeSpan.FromMinutes(minutes);
        }
    }
}
