using System.Diagnostics;
using Pillfall.Engine.Diagnostics;

namespace Pillfall.Desktop.Platform;

/// <summary>
/// Opens web links in the user's browser. Only http and https are handed on, as one argument to the
/// system's opener (never through a shell), so a link from the network cannot run anything.
/// </summary>
public sealed class DesktopUrlOpener(DebugLog log) : Pillfall.Engine.Platform.IUrlOpener
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Write(LogLevel.Warning, $"Not opening '{url}': only web links are opened");
            return;
        }
        try
        {
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Write(LogLevel.Warning, $"Could not open {uri.AbsoluteUri}: {ex.Message}");
        }
    }
}
