using System.Globalization;

namespace Pillfall.RealtimeDb.Http;

/// <summary>
/// The computer's two-letter region, standing in for an IP-geolocation service when the game
/// runs its database in-process. The build runs with invariant globalization, so the locale
/// variables (LC_ALL, then LANG: "de_DE.UTF-8") are read here; "US" when nothing tells.
/// </summary>
internal static class CountryLookup
{
    public static string Region(Func<string, string?> environment)
    {
        foreach (var name in new[] { "LC_ALL", "LANG" })
        {
            if (FromLocale(environment(name)) is { } region)
            {
                return region;
            }
        }
        try
        {
            var current = RegionInfo.CurrentRegion.TwoLetterISORegionName;
            if (IsRegion(current) && current != "IV")
            {
                return current.ToUpperInvariant();
            }
        }
        catch (ArgumentException)
        {
            // No region for the invariant culture: fall through to the default.
        }
        return "US";
    }

    /// <summary>The region of a POSIX locale name, language[_TERRITORY][.codeset][@modifier].</summary>
    public static string? FromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale))
        {
            return null;
        }
        var end = locale.IndexOfAny(['.', '@']);
        var name = end < 0 ? locale : locale[..end];
        var underscore = name.IndexOfAny(['_', '-']);
        if (underscore < 0)
        {
            return null;
        }
        var region = name[(underscore + 1)..];
        return IsRegion(region) ? region.ToUpperInvariant() : null;
    }

    private static bool IsRegion(string text) => text.Length == 2 && char.IsAsciiLetter(text[0]) && char.IsAsciiLetter(text[1]);
}
