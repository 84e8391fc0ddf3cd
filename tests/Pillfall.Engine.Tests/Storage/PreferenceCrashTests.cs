using System.Collections.Concurrent;
using System.Diagnostics;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Storage;
using Pillfall.Engine.Tests.Support;
using Pillfall.PrefsCrashProbe;
using Xunit.Abstractions;

namespace Pillfall.Engine.Tests.Storage;

/// <summary>
/// A child process flushes two whole sets of preferences in turn and is killed (SIGKILL) at random
/// moments; whatever moment it died at, the file must read as one whole set, never a torn one.
/// </summary>
public class PreferenceCrashTests(ITestOutputHelper output)
{
    private const int Kills = 300;
    private const int Seed = 20240611;

    [Fact]
    public void A_process_killed_while_flushing_leaves_the_old_or_the_new_contents()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Pillfall.PrefsCrashProbe.dll");
        Assert.True(File.Exists(probe), probe);
        var seen = new ConcurrentDictionary<int, int>();
        var failures = new ConcurrentQueue<string>();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount, 2, 12) };

        Parallel.For(0, Kills, options, i =>
        {
            var outcome = KillOnce(probe, new Random(Seed + i));
            if (outcome.Generation is { } g) seen.AddOrUpdate(g, 1, (_, n) => n + 1);
            else failures.Enqueue($"kill {i} (seed {Seed + i}): {outcome.Problem}");
        });

        output.WriteLine(string.Join(", ", seen.OrderBy(p => p.Key).Select(p => $"generation {p.Key}: {p.Value}")));
        Assert.Empty(failures);
        // Both sets were found after kills, so the kills really landed while flushes were going on.
        Assert.Equal([0, 1], seen.Keys.Order());
    }

    private static (int? Generation, string Problem) KillOnce(string probe, Random random)
    {
        using var dir = new TempDir();
        var path = dir.File(DataFolder.PreferencesFile);
        var initial = new PreferenceStore(path);
        ProbeContents.Fill(initial, 0);
        initial.Flush();

        using (var child = Start(probe, path))
        {
            try
            {
                var ready = child.StandardOutput.ReadLine();
                if (ready != "ready") return (null, $"the probe did not start: '{ready}'");
                Thread.Sleep(random.Next(0, 25));
            }
            finally
            {
                // Process.Kill is SIGKILL on Unix: no handler, no flush, no clean-up runs in the child.
                child.Kill();
            }
            if (!child.WaitForExit(10_000)) return (null, "the probe did not die");
        }

        var log = new DebugLog();
        var store = new PreferenceStore(path, log);
        if (log.Entries.Count > 0) return (null, "the file was unreadable: " + log.Entries[0].Message);
        return ProbeContents.WholeGeneration(store) is { } g ? (g, "") : (null, "the file holds neither whole set");
    }

    private static Process Start(string probe, string path)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(probe);
        info.ArgumentList.Add(path);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the probe");
    }

    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
