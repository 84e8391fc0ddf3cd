using System.Runtime.InteropServices;
using Pillfall.RealtimeDb.Hosting;

namespace Pillfall.RealtimeDb;

/// <summary>
/// The standalone host: dotnet run --project src/Pillfall.RealtimeDb -- --urls http://127.0.0.1:9000 --data DIR
/// [OPTION VALUE]... (--help lists them all, from <see cref="HostCommandLine.Usage"/>; PILLFALL_DB_ environment variables set them too). It listens on loopback unless --urls names another address, and stops cleanly on Ctrl+C or
/// SIGTERM. Exit codes: 0 after a stop, --help or --version, 1 when it cannot start (rules, store, address), 2 for a command line
/// it cannot read. It hands out player tokens only when told to: on a network that would let anyone write as any player.
/// </summary>
internal static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Any(a => a == "--version"))
        {
            await Console.Out.WriteLineAsync(ServiceVersion.Line);
            return 0;
        }
        ServiceOptions? settings;
        try
        {
            settings = HostCommandLine.Read(args);
        }
        catch (FormatException e)
        {
            await Console.Error.WriteLineAsync($"Pillfall.RealtimeDb: {e.Message}. Run it with --help for the options.");
            return 2;
        }
        if (settings is null)
        {
            await Console.Out.WriteAsync(HostCommandLine.Usage);
            return 0;
        }
        var options = settings.ToRealtimeDbOptions();
        options.Log = Console.WriteLine;
        Console.WriteLine(ServiceVersion.Line + " starting");

        RealtimeDbServer server;
        try
        {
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
}
