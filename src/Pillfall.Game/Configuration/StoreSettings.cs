using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Configuration;

/// <summary>Where a store link opens on a desktop, which has no store of its own.</summary>
public sealed record StoreSettings : ISettingsSection<StoreSettings>
{
    public const string WebUrlKey = "Store:WebUrl";

    public static StoreSettings Defaults { get; } = new();

    /// <summary>The store's web page with "{id}" for the package id; a store link goes nowhere while it is unset.</summary>
    public string? WebUrl { get; init; }

    public static StoreSettings Bind(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new StoreSettings { WebUrl = settings[WebUrlKey] ?? Defaults.WebUrl };
    }
}
