namespace Pillfall.Engine.Diagnostics;

/// <summary>
/// The engine's debug log. Each host owns one; lines go to an optional writer (stderr on the desktop)
/// and are kept in memory (bounded) so tests can assert on what the game said.
/// </summary>
public sealed class DebugLog
{
    private const int MaxKept = 10_000;
    private readonly Queue<LogEntry> _entries = new();
    private readonly object _gate = new();

    public TextWriter? Writer { get; set; }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            if (_entries.Count == MaxKept) _entries.Dequeue();
            _entries.Enqueue(entry);
        }
        var w = Writer;
        if (w is null) return;
        lock (w)
        {
            w.WriteLine(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" } + message);
            w.Flush();
        }
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IReadOnlyList<string> Lines => Entries.Select(e => e.Message).ToArray();

    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }
}
