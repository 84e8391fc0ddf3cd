using System.Runtime.InteropServices;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// Which paths of the tree table hold a row, and for every path above a row how many rows lie below it: the
/// store deletes only where there are rows, and knows without asking SQLite. Rows are kept by their parent's path,
/// each parent with the keys of its rows: a table's records share one parent, and each keeps only its key (the
/// very string the tree holds, when the store is read), not a second copy of its whole path.
/// </summary>
internal sealed class RowIndex
{
    private readonly Dictionary<string, HashSet<string>> _rows = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _rowsBelow = new(StringComparer.Ordinal);
    private bool _root;

    public bool Has(string path)
    {
        if (path.Length == 0)
        {
            return _root;
        }
        var parent = ParentOf(path);
        var key = KeyOf(path);
        return _rows.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(parent, out var keys)
            && keys.GetAlternateLookup<ReadOnlySpan<char>>().Contains(key);
    }

    public bool HasRowsBelow(string path) => _rowsBelow.ContainsKey(path);

    /// <summary>Notes a row; <paramref name="key"/>, when given, is the last key of the path as the tree holds it.</summary>
    public void Add(string path, string? key = null)
    {
        if (path.Length == 0)
        {
            _root = true;
            return;
        }
        var parent = ParentOf(path);
        var last = KeyOf(path);
        ref var keys = ref CollectionsMarshal.GetValueRefOrAddDefault(_rows.GetAlternateLookup<ReadOnlySpan<char>>(), parent, out _);
        keys ??= new HashSet<string>(StringComparer.Ordinal);
        if (keys.Add(key ?? last.ToString()))
        {
            CountAbove(path, +1);
        }
    }

    public void Remove(string path)
    {
        if (path.Length == 0)
        {
            _root = false;
            return;
        }
        var parent = ParentOf(path);
        var key = KeyOf(path);
        var parents = _rows.GetAlternateLookup<ReadOnlySpan<char>>();
        if (!parents.TryGetValue(parent, out var keys) || !keys.GetAlternateLookup<ReadOnlySpan<char>>().Remove(key))
        {
            return;
        }
        if (keys.Count == 0)
        {
            parents.Remove(parent);
        }
        CountAbove(path, -1);
    }

    public void Clear()
    {
        _rows.Clear();
        _rowsBelow.Clear();
        _root = false;
    }

    /// <summary>The path above a row's key: the empty path for a key at the top.</summary>
    private static ReadOnlySpan<char> ParentOf(string path)
    {
        var at = path.LastIndexOf('/');
        return at < 0 ? "" : path.AsSpan(0, at);
    }

    private static ReadOnlySpan<char> KeyOf(string path) => path.AsSpan(path.LastIndexOf('/') + 1);

    private void CountAbove(string path, int change)
    {
        Count("", change);
        for (var end = path.IndexOf('/'); end >= 0; end = path.IndexOf('/', end + 1))
        {
            Count(path.AsSpan(0, end), change);
        }
    }

    private void Count(ReadOnlySpan<char> above, int change)
    {
        var counts = _rowsBelow.GetAlternateLookup<ReadOnlySpan<char>>();
        ref var rows = ref CollectionsMarshal.GetValueRefOrAddDefault(counts, above, out _);
        rows += change;
        if (rows <= 0)
        {
            counts.Remove(above);
        }
    }
}
