using Pillfall.Engine.Hosting;

namespace TarvoGame;

/// <summary>
/// A link opened from a button: when the machine cannot open it (no web browser) the player is told in the
/// window, since a click that does nothing looks like a broken button.
/// </summary>
public static class PageLink
{
    public const string Title = "Pillfall";
    public const string CouldNotOpenPage = "Could not open the page";

    public static void Open(EngineContext engine, string url, string couldNotOpen)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.UrlOpener.Open(url, _ => engine.Dialog.Show(Title, couldNotOpen, null));
    }
}
