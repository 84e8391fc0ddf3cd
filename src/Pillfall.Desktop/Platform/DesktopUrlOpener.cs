using System.Diagnostics;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Platform;

namespace Pillfall.Desktop.Platform;

/// <summary>
/// Opens web links in the user's browser. Only http and https are handed on, as one argument to the
/// system's opener (never through a shell), so a link from the network cannot run anything. A store link
/// ("market://details?id=" and a package id) becomes the store's web page from "Store:WebUrl".
/// A link that goes nowhere is reported back: a refused link, no opener program, or an opener that gives
/// up (xdg-open ends with a failure status when the machine has no web browser).
/// </summary>
public sealed class DesktopUrlOpener(DebugLog log, string? storeWebUrl = null, MainThread? mainThread = null, string? opener = null) : IUrlOpener
{
    public const string StoreWebUrlSetting = Pillfall.Game.Configuration.StoreSettings.WebUrlKey;

    /// <summary>
    /// An opener that ends later than this is taken to have handed the page to a browser that ran and was
    /// closed; how that browser ended says nothing about the link any more.
    /// </summary>
    public static readonly TimeSpan FailureWindow = TimeSpan.FromSeconds(20);

    private string Program => opener ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");

    public void Open(string url, Action<string>? onFailed = null)
    {
        if (url.StartsWith(TarvoGame.StoreLink.Prefix, StringComparison.Ordinal))
        {
            if (StorePage(url, storeWebUrl) is not { } page)
            {
                Fail($"Not opening '{url}': no store page for it ({StoreWebUrlSetting} with {{id}} is needed)", "no store page", onFailed);
                return;
            }
            url = page;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Fail($"Not opening '{url}': only web links are opened", "not a web link", onFailed);
            return;
        }
        Process? process;
        try
        {
            var psi = OperatingSystem.IsWindows() && opener is null ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(Program) { UseShellExecute = false };
            if (!psi.UseShellExecute) psi.ArgumentList.Add(uri.AbsoluteUri);
            process = Process.Start(psi);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Fail($"Could not open {uri.AbsoluteUri}: {ex.Message}", "no program to open web pages", onFailed);
            return;
        }
        if (process is null) return;
        // The opener is watched off the main thread: it may run as long as the browser it started.
        var address = uri.AbsoluteUri;
        var started = Stopwatch.StartNew();
        _ = Task.Run(async () =>
        {
            using (process)
            {
                await process.WaitForExitAsync().ConfigureAwait(false);
                if (process.ExitCode == 0) return;
                var why = $"{Program} ended with status {process.ExitCode}";
                if (started.Elapsed > FailureWindow)
                {
                    log.Write(LogLevel.Info, $"The opener of {address} ended late: {why}");
                    return;
                }
                Fail($"Could not open {address}: {why}", why, onFailed);
            }
        });
    }

    private void Fail(string logLine, string reason, Action<string>? onFailed)
    {
        log.Write(LogLevel.Warning, logLine);
        if (onFailed is null) return;
        if (mainThread is not null) mainThread.Post(() => onFailed(reason));
        else onFailed(reason);
    }

    /// <summary>The web page of a store link with a package id, from the setting's form; null for anything else.</summary>
    public static string? StorePage(string url, string? storeWebUrl) =>
        TarvoGame.StoreLink.IdOf(url) is { } id && !string.IsNullOrEmpty(storeWebUrl) && storeWebUrl.Contains("{id}", StringComparison.Ordinal)
            ? storeWebUrl.Replace("{id}", Uri.EscapeDataString(id), StringComparison.Ordinal)
            : null;
}
