using System.Diagnostics;

namespace Pillfall.Desktop.Tests;

/// <summary>Runs the built game as its own process, the way a player starts it.</summary>
public static class DesktopRun
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Pillfall.dll");

    public sealed record Result(int ExitCode, string Output);

    public static Result Run(string? display, TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        // No sound card on test machines; the game must carry on silently.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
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
