namespace Pillfall.Engine.Hosting;

/// <summary>How frames are drawn and shown; both switches are there for a graphics driver that gets the cheap way wrong.</summary>
public sealed record GraphicsSettings : ISettingsSection<GraphicsSettings>
{
    public const string RedrawChangesOnlyKey = "Graphics:RedrawChangesOnly";
    public const string ShowChangesOnlyKey = "Graphics:ShowChangesOnly";

    public static GraphicsSettings Defaults { get; } = new();

    /// <summary>Keep each frame and redraw only where the next one changes; false draws every frame whole.</summary>
    public bool RedrawChangesOnly { get; init; } = true;

    /// <summary>Show only the boxes that changed where the window can show part of a frame; false swaps it whole.</summary>
    public bool ShowChangesOnly { get; init; } = true;

    public static GraphicsSettings Bind(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new GraphicsSettings
        {
            RedrawChangesOnly = settings.GetBool(RedrawChangesOnlyKey, Defaults.RedrawChangesOnly),
            ShowChangesOnly = settings.GetBool(ShowChangesOnlyKey, Defaults.ShowChangesOnly),
        };
    }
}
