namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// The paths written so far in one batch, to tell whether a location may have changed since the
/// batch began: it has when a write landed on it, above it or below it.
/// </summary>
internal sealed class BatchPaths
{
    private readonly HashSet<string> _written = new(StringComparer.Ordinal);
    private readonly HashSet<string> _above = new(StringComparer.Ordinal);

    public void Clear()
    {
        _written.Clear();
        _above.Clear();
    }

    public void Add(PathKeys path)
    {
        _written.Add(path.Joined);
        for (var d = 0; d < path.Keys.Length; d++)
        {
            _above.Add(path.Prefixes[d]);
        }
    }

    public bool Touches(PathKeys path)
    {
        if (_written.Count == 0)
        {
            return false;
        }
        if (_above.Contains(path.Joined))
        {
            return true;
        }
        foreach (var prefix in path.Prefixes)
        {
            if (_written.Contains(prefix))
            {
                return true;
            }
        }
        return false;
    }
}
