namespace Pillfall.Engine.Hosting;

/// <summary>
/// How frames are drawn and shown. The two change switches are there for a graphics driver that gets the cheap way
/// wrong; the window's samples and Mesa's threads are fixed when the window opens.
/// </summary>
public sealed record GraphicsSettings : ISettingsSection<GraphicsSettings>
{
    public const string RedrawChangesOnlyKey = "Graphics:RedrawChangesOnly";
    public const string ShowChangesOnlyKey = "Graphics:ShowChangesOnly";
    public const string MultisampleKey = "Graphics:Multisample";
    public const string MesaThreadsKey = "Graphics:MesaThreads";

    public static GraphicsSettings Defaults { get; } = new();

    /// <summary>Keep each frame and redraw only where the next one changes; false draws every frame whole.</summary>
    public bool RedrawChangesOnly { get; init; } = true;

    /// <summary>Show only the boxes that changed where the window can show part of a frame; false swaps it whole.</summary>
    public bool ShowChangesOnly { get; init; } = true;

    /// <summary>
    /// Four samples a pixel in the window. The art's shapes and the glyphs carry smooth edges of their own, so this
    /// smooths only the edges of boxes; where GL draws on the CPU it costs several times what a frame does.
    /// </summary>
    public bool Multisample { get; init; }

    /// <summary>
    /// The threads Mesa's CPU rasteriser draws with (LP_NUM_THREADS), when that is not set already: 0 draws on the
    /// game's own thread, which for frames this small costs less than waking helpers; below 0 leaves Mesa's choice
    /// (a thread a core). Other drivers never read it.
    /// </summary>
    public int MesaThreads { get; init; }

    public static GraphicsSettings Bind(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new GraphicsSettings
        {
            RedrawChangesOnly = settings.GetBool(RedrawChangesOnlyKey, Defaults.RedrawChangesOnly),
            ShowChangesOnly = settings.GetBool(ShowChangesOnlyKey, Defaults.ShowChangesOnly),
            Multisample = settings.GetBool(MultisampleKey, Defaults.Multisample),
            MesaThreads = settings.GetInt(MesaThreadsKey, Defaults.MesaThreads),
        };
    }
}
