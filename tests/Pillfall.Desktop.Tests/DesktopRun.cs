using System.Diagnostics;

namespace Pillfall.Desktop.Tests;

/// <summary>Runs the built game as its own process, the way a player starts it.</summary>
public static class DesktopRun
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Pillfall.dll");

    public sealed record Result(int ExitCode, string Output);

    public static Result Run(string? display, TimeSpan timeout, params string[] args) => Run(display, null, timeout, args);

    /// <summary>With a PulseAudio runtime folder the game plays into that server; without, it has no sound device.</summary>
    public static Result Run(string? display, string? pulseRuntimeDir, TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        if (pulseRuntimeDir is not null) psi.Environment["XDG_RUNTIME_DIR"] = pulseRuntimeDir;
        else psi.Environment["XDG_RUNTIME_DIR"] = Path.Combine(Path.GetTempPath(), "pillfall-no-sound-" + Guid.NewGuid().ToString("N"));
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeout}: {stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result + stderr.Result);
    }
}
