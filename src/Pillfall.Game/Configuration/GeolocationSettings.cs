using Pillfall.Engine.Hosting;
using Pillfall.Game.Online.Database;

namespace Pillfall.Game.Configuration;

/// <summary>The country lookup's service.</summary>
public sealed record GeolocationSettings : ISettingsSection<GeolocationSettings>
{
    public const string UrlKey = "Geolocation:Url";

    public static GeolocationSettings Defaults { get; } = new();

    /// <summary>The service's base address, or <see cref="DatabaseEndpoint.Embedded"/> for the local database service.</summary>
    public string Url { get; init; } = DatabaseEndpoint.Embedded;

    public static GeolocationSettings Bind(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new GeolocationSettings { Url = settings.Get(UrlKey, Defaults.Url) };
    }
}
