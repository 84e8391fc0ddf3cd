using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Online.Countries;

namespace Pillfall.Game.Online;

/// <summary>
/// A tile that shows a two-letter country code as a country name and a flag. What a code means is
/// <see cref="CountryTable"/>'s; the names here forward to it.
/// </summary>
public sealed class CountryItem : Component
{
    public const string UnknownName = CountryTable.UnknownName;
    public const string FlagFolder = CountryTable.FlagFolder;
    public const string UnknownFlag = CountryTable.UnknownFlag;

    public Label? textCountry;
    public UiImage? imageCountry;

    /// <summary>Country code to name.</summary>
    public static IReadOnlyDictionary<string, string> COUTRY_CODES => CountryTable.Names;

    /// <summary>The country name of a code, or "Unknown".</summary>
    public static string ToCountryCode(string? countryCode) => CountryTable.NameOf(countryCode);

    public static string FlagPath(string? countryCode) => CountryTable.FlagPath(countryCode);

    /// <summary>The flag of a code from the resources; a flag that is missing there reads as none.</summary>
    public static Sprite? LoadFlag(ImageResources resources, string? countryCode)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return resources.Load(FlagPath(countryCode));
    }

    public void UpdateCountry(string? countryCode)
    {
        if (textCountry is not null) textCountry.Text = ToCountryCode(countryCode);
        if (imageCountry is not null && LoadFlag(Engine.Resources, countryCode) is { } flag) imageCountry.Sprite = flag;
    }

    public void ResetData()
    {
        if (textCountry is not null) textCountry.Text = UnknownName;
        if (imageCountry is not null && Engine.Resources.Load(UnknownFlag) is { } blank) imageCountry.Sprite = blank;
    }
}
