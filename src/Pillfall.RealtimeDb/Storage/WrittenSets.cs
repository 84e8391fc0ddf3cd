using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>Which of a write's sets a location the rules read lies in: what the write's verdict depends on.</summary>
internal static class WrittenSets
{
    /// <summary>
    /// For a write of many sets (a large update), where each written path first stands among them: the rules read
    /// a location or more for every set, and each must not be compared with every set.
    /// </summary>
    public static Dictionary<string, int>? Index(PreparedSet[] prepared)
    {
        if (prepared.Length <= 8)
        {
            return null;
        }
        var first = new Dictionary<string, int>(prepared.Length, StringComparer.Ordinal);
        for (var i = 0; i < prepared.Length; i++)
        {
            first.TryAdd(prepared[i].Path.Joined, i);
        }
        return first;
    }

    /// <summary>The first written path at or above this one, if any (this runs for every location a rule read).</summary>
    public static PreparedSet? Within(PreparedSet[] prepared, Dictionary<string, int>? written, string[] path)
    {
        if (written is not null)
        {
            var found = -1;
            foreach (var prefix in PathKeys.Of(path).Prefixes)
            {
                if (written.TryGetValue(prefix, out var at) && (found < 0 || at < found))
                {
                    found = at;
                }
            }
            return found < 0 ? null : prepared[found];
        }
        foreach (var set in prepared)
        {
            if (DataPath.StartsWith(path, set.Path.Keys))
            {
                return set;
            }
        }
        return null;
    }
}
