using System.Runtime.InteropServices;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// Which paths of the tree table hold a row, and for every path above a row how many rows lie below it: the
/// store deletes only where there are rows, and knows without asking SQLite.
/// </summary>
internal sealed class RowIndex
{
    private readonly HashSet<string> _rows = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _rowsBelow = new(StringComparer.Ordinal);

    public bool Has(string path) => _rows.Contains(path);

    public bool HasRowsBelow(string path) => _rowsBelow.ContainsKey(path);

    public void Add(string path)
    {
        if (_rows.Add(path))
        {
            CountAbove(path, +1);
        }
    }

    public void Remove(string path)
    {
        if (_rows.Remove(path))
        {
            CountAbove(path, -1);
        }
    }

    public void Clear()
    {
        _rows.Clear();
        _rowsBelow.Clear();
    }

    private void CountAbove(string path, int change)
    {
        if (path.Length == 0)
        {
            return;
        }
        Count("", change);
        for (var end = path.IndexOf('/'); end >= 0; end = path.IndexOf('/', end + 1))
        {
            Count(path[..end], change);
        }
    }

    private void Count(string above, int change)
    {
        ref var rows = ref CollectionsMarshal.GetValueRefOrAddDefault(_rowsBelow, above, out _);
        rows += change;
        if (rows <= 0)
        {
            _rowsBelow.Remove(above);
        }
    }
}
