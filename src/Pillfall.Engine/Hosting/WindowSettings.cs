namespace Pillfall.Engine.Hosting;

/// <summary>The window's first size and whether it starts full screen.</summary>
public sealed record WindowSettings : ISettingsSection<WindowSettings>
{
    /// <summary>Any key of this section; one given on the command line asks for a window of its own over the one left last time.</summary>
    public const string Prefix = "Window:";
    public const string WidthKey = "Window:Width";
    public const string HeightKey = "Window:Height";
    public const string FullscreenKey = "Window:Fullscreen";

    /// <summary>The window's size when nothing asks for another: the game's portrait screen.</summary>
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static WindowSettings Defaults { get; } = new();

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }

    public static WindowSettings Bind(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new WindowSettings
        {
            Width = settings.GetInt(WidthKey, Defaults.Width),
            Height = settings.GetInt(HeightKey, Defaults.Height),
            Fullscreen = settings.GetBool(FullscreenKey, Defaults.Fullscreen),
        };
    }
}
