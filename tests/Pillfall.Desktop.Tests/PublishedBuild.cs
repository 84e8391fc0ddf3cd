using System.Diagnostics;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// The linux-x64 build a player downloads, made once for the whole test run by build/publish.sh, and a way to start
/// its programs as a machine without the .NET SDK would: PATH=/usr/bin:/bin, no DOTNET_ROOT, and the SDK's folder
/// hidden behind an empty one in a mount namespace of the run's own (where this machine lets the tests make one;
/// elsewhere PATH is a folder with nothing in it). Either way <see cref="SdkReachable"/> says whether dotnet was found.
/// </summary>
public sealed class PublishedBuild
{
    private static readonly Lazy<PublishedBuild> Made = new(() => new PublishedBuild(), LazyThreadSafetyMode.ExecutionAndPublication);
    private readonly string? _sdkFolder;
    private readonly bool _hide;
    private readonly string _empty = Directory.CreateTempSubdirectory("pillfall-no-sdk-").FullName;

    private PublishedBuild()
    {
        Root = RepoRoot();
        // At low priority and on two cores: the other test assemblies run beside it, some of them bounded by real time.
        var publish = Run("/usr/bin/nice", ["-n", "15", Path.Combine(Root, "build", "publish.sh"), "linux-x64"],
            new Dictionary<string, string> { ["DOTNET_PROCESSOR_COUNT"] = "2" }, TimeSpan.FromMinutes(15));
        PublishOutput = publish.Output;
        Assert.True(publish.ExitCode == 0, "build/publish.sh linux-x64 failed:\n" + publish.Output);
        Version = Pillfall.Engine.Diagnostics.ProductVersion.Text;
        Folder = Path.Combine(Root, "artifacts", "publish", $"pillfall-{Version}-linux-x64");
        ServiceFolder = Path.Combine(Root, "artifacts", "publish", $"pillfall-db-{Version}-linux-x64");
        Deb = Path.Combine(Root, "artifacts", $"pillfall_{Version}_amd64.deb");
        _sdkFolder = FindSdkFolder();
        _hide = _sdkFolder is not null && File.Exists("/usr/bin/unshare") && CanHide();
    }

    public static PublishedBuild Instance => Made.Value;

    public string Root { get; }
    public string Version { get; }
    public string PublishOutput { get; }
    public string Folder { get; }
    public string ServiceFolder { get; }
    public string Deb { get; }
    public string Game => Path.Combine(Folder, "Pillfall");
    public string Service => Path.Combine(ServiceFolder, "Pillfall.RealtimeDb");

    public sealed record Result(int ExitCode, string Output);

    /// <summary>Whether a program started as <see cref="RunWithoutSdk"/> starts it finds dotnet at all.</summary>
    public bool SdkReachable() =>
        RunWithoutSdk("/bin/sh", ["-c", "command -v dotnet || { [ -n \"$1\" ] && [ -e \"$1/dotnet\" ]; }", "sh", _hide ? _sdkFolder! : ""], null, TimeSpan.FromSeconds(30)).ExitCode == 0;

    /// <summary>Whether the SDK's folder itself was hidden, not only left off PATH.</summary>
    public bool SdkHidden => _hide;

    /// <summary>Runs a program of this machine, with its environment (dpkg-deb, desktop-file-validate, systemd-analyze).</summary>
    public static Result Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment, TimeSpan timeout) =>
        Start(null, program, args, environment, timeout);

    public Result RunWithoutSdk(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment, TimeSpan timeout) =>
        Run(program, args, environment, timeout, withoutSdk: true);

    /// <summary>Runs a program; with <paramref name="withoutSdk"/>, with the SDK out of its reach.</summary>
    private Result Run(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment, TimeSpan timeout, bool withoutSdk) =>
        Start(withoutSdk ? this : null, program, args, environment, timeout);

    private static Result Start(PublishedBuild? bare, string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (bare is null)
        {
            psi.FileName = program;
        }
        else
        {
            psi.Environment.Clear();
            psi.Environment["HOME"] = bare._empty;
            if (bare._hide)
            {
                // The SDK's folder gets an empty folder mounted over it, seen by this program alone.
                psi.FileName = "/usr/bin/unshare";
                foreach (var a in new[] { "--mount", "/bin/sh", "-c", "mount --bind \"$1\" \"$2\" || exit 97; shift 2; exec \"$@\"", "sh", bare._empty, bare._sdkFolder! })
                    psi.ArgumentList.Add(a);
                psi.ArgumentList.Add(program);
                psi.Environment["PATH"] = "/usr/bin:/bin";
            }
            else
            {
                psi.FileName = program;
                psi.Environment["PATH"] = bare._empty;
            }
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within {timeout}: {stdout.Result}{stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result + stderr.Result);
    }

    private bool CanHide()
    {
        var probe = new ProcessStartInfo("/usr/bin/unshare") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--mount", "/bin/sh", "-c", "mount --bind \"$1\" \"$2\"", "sh", _empty, _sdkFolder! }) probe.ArgumentList.Add(a);
        using var p = Process.Start(probe)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    // The folder the dotnet on this process's PATH really lives in.
    private static string? FindSdkFolder()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = new FileInfo(Path.Combine(dir, "dotnet"));
            if (!candidate.Exists) continue;
            var real = candidate.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? candidate;
            return real.DirectoryName;
        }
        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        return string.IsNullOrEmpty(root) ? null : root;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "build", "publish.sh"))) return dir.FullName;
        throw new InvalidOperationException("build/publish.sh not found above " + AppContext.BaseDirectory);
    }
}
