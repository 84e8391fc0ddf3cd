namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// The paths with journal rows, and every path above one: a put may only join the journal where it lies neither
/// above nor below another journal row, so the fold never makes a row inside another. Also counts the rows, and
/// when a fold is due.
/// </summary>
internal sealed class JournalPaths
{
    private readonly HashSet<string> _journaled = new(StringComparer.Ordinal);
    private readonly HashSet<string> _aboveJournaled = new(StringComparer.Ordinal);
    private readonly HashSet<string> _batchPaths = new(StringComparer.Ordinal);
    private readonly HashSet<string> _aboveBatch = new(StringComparer.Ordinal);
    private int _foldAt = SqliteStore.FoldRows;

    /// <summary>Rows put in the journal since it was last folded.</summary>
    public int Rows { get; private set; }

    public bool FoldDue => Rows >= _foldAt;

    /// <summary>The paths with journal rows; as many tree rows once folded.</summary>
    public IEnumerable<string> Paths => _journaled;

    /// <summary>Whether a journal row lies at or below <paramref name="path"/>.</summary>
    public bool AtOrBelow(string path) => Rows > 0 && (_journaled.Contains(path) || _aboveJournaled.Contains(path));

    /// <summary>A fold failed: the next is tried once as many rows more have come.</summary>
    public void PutOffFold() => _foldAt = Rows + SqliteStore.FoldRows;

    public void Note(PathKeys keys)
    {
        Rows++;
        _journaled.Add(keys.Joined);
        for (var depth = 0; depth < keys.Keys.Length; depth++)
        {
            _aboveJournaled.Add(keys.Prefixes[depth]);
        }
    }

    /// <summary>The journal is empty: folded, or read again after a rollback.</summary>
    public void Forget()
    {
        _journaled.Clear();
        _aboveJournaled.Clear();
        Rows = 0;
        _foldAt = SqliteStore.FoldRows;
    }

    /// <summary>The rows at and below <paramref name="path"/> are gone ("" for all).</summary>
    public void Dropped(string path)
    {
        if (path.Length == 0)
        {
            _journaled.Clear();
            return;
        }
        var below = path + "/";
        _journaled.RemoveWhere(p => p == path || p.StartsWith(below, StringComparison.Ordinal));
    }

    /// <summary>
    /// Whether every set of a batch is a put of one row that lies neither in nor above a row of the tree table,
    /// nor above or below another journal row (of earlier batches or this one); the same path again is fine.
    /// </summary>
    public bool MayTake(IReadOnlyList<PreparedSet> sets, RowIndex rows)
    {
        _batchPaths.Clear();
        _aboveBatch.Clear();
        foreach (var set in sets)
        {
            var keys = set.Path;
            var joined = keys.Joined;
            if (set.Value is null || set.RowJson is null || joined.Length == 0 || rows.HasRowsBelow(joined)
                || _aboveJournaled.Contains(joined) || _aboveBatch.Contains(joined))
            {
                return false;
            }
            for (var depth = 0; depth < keys.Keys.Length; depth++)
            {
                var above = keys.Prefixes[depth];
                if (rows.Has(above) || _journaled.Contains(above) || _batchPaths.Contains(above))
                {
                    return false;
                }
            }
            _batchPaths.Add(joined);
            for (var depth = 0; depth < keys.Keys.Length; depth++)
            {
                _aboveBatch.Add(keys.Prefixes[depth]);
            }
        }
        return true;
    }
}
