using System.Diagnostics;
using System.Globalization;
using Pillfall.Benchmarks.RealtimeDb;

namespace Pillfall.Benchmarks.Compare;

/// <summary>
/// The service as a network of players reaches it: the standalone host program (its own process and runtime
/// settings) on a free loopback port, its store in a temp folder seeded with an empty leaderboard.
/// </summary>
public sealed class StandaloneService : IDisposable
{
    private readonly Process _process;
    private readonly string _directory;

    private StandaloneService(Process process, string directory, Uri baseUri)
    {
        _process = process;
        _directory = directory;
        BaseUri = baseUri;
    }

    public Uri BaseUri { get; }

    /// <summary>Where the host keeps its store and its token-signing key.</summary>
    public string StoreDirectory => Path.Combine(_directory, "store");

    public static StandaloneService Start()
    {
        var directory = Directory.CreateTempSubdirectory("pillfall-bench-host-").FullName;
        var seed = Path.Combine(directory, "seed.json");
        File.WriteAllText(seed, LeaderboardServer.Seed(0));
        var host = Path.Combine(AppContext.BaseDirectory, "Pillfall.RealtimeDb.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[]
                 {
                     host, "--urls", "http://127.0.0.1:0", "--data", Path.Combine(directory, "store"), "--seed", seed,
                     // Every round writes new records; a long run must not reach the size limit of a player's store.
                     "--max-store-bytes", (4L << 30).ToString(CultureInfo.InvariantCulture),
                 })
        {
            info.ArgumentList.Add(arg);
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("the service host did not start");
        const string Listening = "listening on ";
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null && !line.Contains(Listening, StringComparison.Ordinal))
        {
        }
        if (line is null)
        {
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Directory.Delete(directory, recursive: true);
            throw new InvalidOperationException("the service host stopped before it listened: " + error);
        }
        var start = line.IndexOf(Listening, StringComparison.Ordinal) + Listening.Length;
        var address = line[start..].Split([',', ' '], 2)[0];
        // Its later lines are not needed, but must not fill the pipe and stall it.
        process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        process.StandardError.BaseStream.CopyToAsync(Stream.Null);
        return new StandaloneService(process, directory, new Uri(address));
    }

    /// <summary>
    /// PUTs a second from <paramref name="clients"/> writers in a process of their own (<see cref="PutLoad"/>),
    /// after as long again of warm-up, and the 99th percentile of one PUT's milliseconds; <paramref name="tag"/>
    /// keeps each run's records new.
    /// </summary>
    public (double Rate, double P99Ms) PutRate(int clients, double seconds, string tag) => Load(BaseUri, StoreDirectory, clients, seconds, tag);

    /// <summary>The same load against any endpoint that takes the records' PUTs (the keys are made in <paramref name="keyFolder"/>).</summary>
    public static (double Rate, double P99Ms) Load(Uri baseUri, string keyFolder, int clients, double seconds, string tag)
    {
        ArgumentNullException.ThrowIfNull(baseUri);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
        foreach (var arg in new[]
                 {
                     typeof(PutLoad).Assembly.Location, PutLoad.Command, baseUri.ToString(), keyFolder,
                     clients.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture), tag,
                 })
        {
            info.ArgumentList.Add(arg);
        }
        using var load = Process.Start(info) ?? throw new InvalidOperationException("the load did not start");
        var output = load.StandardOutput.ReadToEnd();
        load.WaitForExit();
        if (load.ExitCode != 0)
        {
            throw new InvalidOperationException($"the load failed ({load.ExitCode}): {output}");
        }
        var puts = double.Parse(Field(output, "puts"), CultureInfo.InvariantCulture);
        return (puts / double.Parse(Field(output, "seconds"), CultureInfo.InvariantCulture), double.Parse(Field(output, "p99_ms"), CultureInfo.InvariantCulture));
    }

    private static string Field(string line, string name) =>
        line.Split(' ', StringSplitOptions.TrimEntries).First(p => p.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];

    public void Dispose()
    {
        // SIGTERM: the host finishes what it is answering and closes its store, as it does for an operator.
        if (!_process.HasExited)
        {
            using var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
        }
        if (!_process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process.Dispose();
        Directory.Delete(_directory, recursive: true);
    }
}
