namespace Pillfall.Engine.Hosting;

/// <summary>Where the game keeps its files.</summary>
public sealed record DataSettings : ISettingsSection<DataSettings>
{
    public const string FolderKey = "Data:Folder";

    public static DataSettings Defaults { get; } = new();

    /// <summary>The data folder as given (as --data-dir); null for the user's own, which <see cref="Storage.DataFolder"/> finds.</summary>
    public string? Folder { get; init; }

    public static DataSettings Bind(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new DataSettings { Folder = settings[FolderKey] ?? Defaults.Folder };
    }
}
