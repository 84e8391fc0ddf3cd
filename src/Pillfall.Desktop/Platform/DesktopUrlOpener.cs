using System.Diagnostics;
using Pillfall.Engine.Diagnostics;

namespace Pillfall.Desktop.Platform;

/// <summary>
/// Opens web links in the user's browser. Only http and https are handed on, as one argument to the
/// system's opener (never through a shell), so a link from the network cannot run anything. A store link
/// ("market://details?id=" and a package id) becomes the store's web page from "Store:WebUrl".
/// </summary>
public sealed class DesktopUrlOpener(DebugLog log, string? storeWebUrl = null) : Pillfall.Engine.Platform.IUrlOpener
{
    public const string StoreWebUrlSetting = "Store:WebUrl";

    public void Open(string url)
    {
        if (url.StartsWith(TarvoGame.StoreLink.Prefix, StringComparison.Ordinal))
        {
            if (StorePage(url, storeWebUrl) is not { } page)
            {
                log.Write(LogLevel.Warning, $"Not opening '{url}': no store page for it ({StoreWebUrlSetting} with {{id}} is needed)");
                return;
            }
            url = page;
        }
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

    /// <summary>The web page of a store link with a package id, from the setting's form; null for anything else.</summary>
    public static string? StorePage(string url, string? storeWebUrl) =>
        TarvoGame.StoreLink.IdOf(url) is { } id && !string.IsNullOrEmpty(storeWebUrl) && storeWebUrl.Contains("{id}", StringComparison.Ordinal)
            ? storeWebUrl.Replace("{id}", Uri.EscapeDataString(id), StringComparison.Ordinal)
            : null;
}
