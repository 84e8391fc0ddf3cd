namespace Pillfall.Engine.Diagnostics;

/// <summary>
/// The engine's debug log. Each host owns one; lines go to an optional writer (stderr on the desktop)
/// and are kept in memory (bounded) so tests can assert on what the game said. The desktop also writes them to this
/// run's <see cref="RunLogFile"/>.
/// </summary>
public sealed class DebugLog
{
    private const int MaxKept = 10_000;
    private readonly Queue<LogEntry> _entries = new();
    private readonly object _gate = new();

    public TextWriter? Writer { get; set; }

    /// <summary>This run's log file in the data folder, once it is known.</summary>
    public RunLogFile? File { get; set; }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (_gate)
        {
            if (_entries.Count == MaxKept) _entries.Dequeue();
            _entries.Enqueue(entry);
        }
        var line = Format(entry);
        File?.WriteLine(line);
        var w = Writer;
        if (w is null) return;
        lock (w)
        {
            w.WriteLine(line);
            w.Flush();
        }
    }

    /// <summary>A line as the writers get it: its level's mark, then the message.</summary>
    public static string Format(LogEntry entry) =>
        entry.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" } + entry.Message;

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
