using System.Diagnostics;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// The X display the window tests use: the session's own when DISPLAY is set, otherwise a private Xvfb
/// started for the test run (and stopped after it).
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private Process? _xvfb;

    public XvfbDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("The window tests need an X display: set DISPLAY or install Xvfb (apt-get install xvfb)");
        // A display number of its own, away from the low numbers other servers on the machine pick for themselves
        // (a server that picks its own number takes no lock, so two could share one); a number in use, whose lock
        // another server holds, ends the new server at once, and the next is tried.
        var first = 200 + Environment.ProcessId % 600;
        for (var n = first; n < first + 100 && _xvfb is null; n++)
        {
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), "-displayfd", "1", "-screen", "0", "1920x1200x24", "-nolisten", "tcp" })
                psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // The number is written once the server takes connections; a server that cannot have it writes nothing and ends.
            var line = server.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(line))
            {
                server.WaitForExit(5000);
                server.Dispose();
                continue;
            }
            _xvfb = server;
            Display = ":" + line.Trim();
        }
        if (_xvfb is null) throw new InvalidOperationException($"Xvfb found no free display from :{first} on");
    }

    public string Display { get; } = "";

    public void Dispose()
    {
        if (_xvfb is null || _xvfb.HasExited) return;
        _xvfb.Kill();
        _xvfb.WaitForExit(5000);
        _xvfb.Dispose();
    }
}
