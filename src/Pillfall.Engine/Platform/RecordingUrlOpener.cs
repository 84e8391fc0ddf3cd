namespace Pillfall.Engine.Platform;

/// <summary>Remembers what would have been opened (headless runs open nothing); it can play a machine that opens nothing.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly MainThread? _mainThread;

    public RecordingUrlOpener(MainThread? mainThread = null) => _mainThread = mainThread;

    public List<string> Opened { get; } = new();

    /// <summary>When set, every link fails with this reason, as on a machine without a web browser.</summary>
    public string? FailWith { get; set; }

    public void Open(string url, Action<string>? onFailed = null)
    {
        Opened.Add(url);
        if (FailWith is not { } why || onFailed is null) return;
        if (_mainThread is not null) _mainThread.Post(() => onFailed(why));
        else onFailed(why);
    }
}
