namespace Pillfall.Engine.Platform;

/// <summary>Remembers what would have been opened (headless runs open nothing).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}
