using System.Text.RegularExpressions;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;

namespace TarvoGame;

/// <summary>
/// Store pages by package id. Only an id of the package-name form (letters, digits and underscores in
/// dot-separated parts) makes a link, so an id from the network can never change what the link opens.
/// </summary>
public static partial class StoreLink
{
    public const string Prefix = "market://details?id=";

    [GeneratedRegex(@"^[A-Za-z0-9_]+(\.[A-Za-z0-9_]+)+$", RegexOptions.CultureInvariant)]
    private static partial Regex PackageName();

    public static bool IsPackageId(string? id) => id is { Length: > 0 and <= 255 } && PackageName().IsMatch(id);

    /// <summary>The store link for the id, or null when the id has not the package-name form.</summary>
    public static string? For(string? id) => IsPackageId(id) ? Prefix + id : null;

    /// <summary>The id a store link names, or null when the text is not exactly such a link.</summary>
    public static string? IdOf(string? url) =>
        url is not null && url.StartsWith(Prefix, StringComparison.Ordinal) && IsPackageId(url[Prefix.Length..]) ? url[Prefix.Length..] : null;

    /// <summary>
    /// Opens the store page of the id through the engine's URL opener; a bad id opens nothing and says why in
    /// the log, and a page the machine cannot open (no web browser) says so in the window.
    /// </summary>
    public static bool Open(string? id)
    {
        if (For(id) is not { } link)
        {
            Debug.LogWarning(string.IsNullOrEmpty(id) ? "No store page to open: the app has no package id" : $"No store page to open: '{LogText.Escape(id)}' is not a package id");
            return false;
        }
        PageLink.Open(EngineContext.Current, link, CouldNotOpen);
        return true;
    }

    public const string CouldNotOpen = "Could not open the store page";
}
