using System.Diagnostics;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>The standalone host in a child process (dotnet Pillfall.RealtimeDb.dll), for tests that kill it or read its exit.</summary>
public sealed class HostProcess : IAsyncDisposable
{
    private const string ListeningMarker = "listening on ";
    private const string EnvironmentPrefix = Hosting.HostCommandLine.EnvironmentPrefix;

    private readonly Process _process;

    private HostProcess(Process process, Uri baseUri)
    {
        _process = process;
        BaseUri = baseUri;
    }

    public Uri BaseUri { get; }

    /// <summary>A host on a free loopback port with its store in <paramref name="dataDirectory"/>, once it listens.</summary>
    public static Task<HostProcess> StartAsync(string dataDirectory, params string[] more) =>
        StartAsync(dataDirectory, new Dictionary<string, string>(), more);

    /// <summary>As <see cref="StartAsync(string, string[])"/>, with <paramref name="environment"/> set for the host.</summary>
    public static async Task<HostProcess> StartAsync(string dataDirectory, IReadOnlyDictionary<string, string> environment, params string[] more)
    {
        var process = Start(["--urls", "http://127.0.0.1:0", "--data", dataDirectory, .. more], dataDirectory, environment);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            var at = line.IndexOf(ListeningMarker, StringComparison.Ordinal);
            if (at >= 0)
            {
                var address = line[(at + ListeningMarker.Length)..].Split(',')[0];
                _ = process.StandardOutput.ReadToEndAsync();
                _ = process.StandardError.ReadToEndAsync();
                return new HostProcess(process, new Uri(address));
            }
        }
        throw new InvalidOperationException("The host stopped before listening: " + await process.StandardError.ReadToEndAsync());
    }

    /// <summary>
    /// Runs the host with exactly <paramref name="arguments"/> until it exits, for a start that should end at once. One that
    /// starts listening instead is stopped there and reported with <see cref="HostExit.Listened"/>.
    /// </summary>
    public static Task<HostExit> RunAsync(string scratch, params string[] arguments) =>
        RunAsync(scratch, new Dictionary<string, string>(), arguments);

    /// <summary>As <see cref="RunAsync(string, string[])"/>, with <paramref name="environment"/> set for the host.</summary>
    public static async Task<HostExit> RunAsync(string scratch, IReadOnlyDictionary<string, string> environment, params string[] arguments)
    {
        using var process = Start(arguments, scratch, environment);
        var error = process.StandardError.ReadToEndAsync();
        var output = new List<string>();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            {
                output.Add(line);
                if (line.Contains(ListeningMarker, StringComparison.Ordinal))
                {
                    process.Kill();
                    await process.WaitForExitAsync();
                    return new HostExit(process.ExitCode, string.Join('\n', output), await error, Listened: true);
                }
            }
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            throw;
        }
        return new HostExit(process.ExitCode, string.Join('\n', output), await error, Listened: false);
    }

    // The application data folder (the default store's parent) is the test's own, so a host that ignores --data leaves the
    // account's real store alone. The host's settings in the environment are only those a test gives.
    private static Process Start(IEnumerable<string> arguments, string scratch, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["XDG_DATA_HOME"] = Path.Combine(scratch, "app-data");
        foreach (var inherited in start.Environment.Keys.Where(k => k.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)).ToList())
        {
            start.Environment.Remove(inherited);
        }
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pillfall.RealtimeDb.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        return Process.Start(start)!;
    }

    /// <summary>SIGKILL: no shutdown code runs.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    public async ValueTask DisposeAsync()
    {
        Kill();
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}
