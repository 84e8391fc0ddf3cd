using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Configuration;

/// <summary>The game's own addresses: its store package and its maker's page. A button whose address is empty is hidden.</summary>
public sealed record AppSettings : ISettingsSection<AppSettings>
{
    public const string PackageIdKey = "App:PackageId";
    public const string MakerPageUrlKey = "App:MakerPageUrl";

    public static AppSettings Defaults { get; } = new();

    /// <summary>The game's own store package id, for the links to its own store page.</summary>
    public string PackageId { get; init; } = "";

    public string MakerPageUrl { get; init; } = "";

    public static AppSettings Bind(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new AppSettings
        {
            PackageId = settings.Get(PackageIdKey, Defaults.PackageId),
            MakerPageUrl = settings.Get(MakerPageUrlKey, Defaults.MakerPageUrl),
        };
    }
}
