namespace Pillfall.Engine.Platform;

public interface IUrlOpener
{
    /// <summary>
    /// Hands a link to the system. When it cannot be opened (a link that is refused, no web browser on the
    /// machine) <paramref name="onFailed"/> runs once on the main thread with the reason, on a later frame;
    /// a link that opens calls nothing back.
    /// </summary>
    void Open(string url, Action<string>? onFailed = null);
}
