using System.Collections.Immutable;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Queries;

/// <summary>Runs an ordered query on a snapshot, through a kept index when there is one.</summary>
internal static class QueryRunner
{
    public static QueryResult Run(Node? root, ReadOnlySpan<string> path, QueryRequest query, ChildIndex? index)
    {
        var node = root?.At(path);
        if (node is not BranchNode branch)
        {
            return QueryResult.Of(node);
        }
        var selected = index is not null ? FromIndex(query, index.Entries) : Scan(branch, query);
        selected.Sort((a, b) => KeyComparer.Instance.Compare(a.Key, b.Key));
        return new QueryResult(null, selected.Count == 0 ? null : selected, true, query.Limit > 0);
    }

    private static List<KeyValuePair<string, Node>> FromIndex(QueryRequest query, ImmutableSortedSet<IndexEntry> entries)
    {
        var low = 0;
        var high = entries.Count - 1;
        if (query.Start is { } start)
        {
            var at = entries.IndexOf(start);
            low = at >= 0 ? (query.StartInclusive ? at : at + 1) : ~at;
        }
        if (query.End is { } end)
        {
            var at = entries.IndexOf(end);
            high = at >= 0 ? (query.EndInclusive ? at : at - 1) : ~at - 1;
        }
        Limit(query, ref low, ref high);
        var selected = new List<KeyValuePair<string, Node>>(Math.Max(0, high - low + 1));
        for (var i = low; i <= high; i++)
        {
            var entry = entries[i];
            selected.Add(new(entry.Key!, entry.Child!));
        }
        return selected;
    }

    private static List<KeyValuePair<string, Node>> Scan(BranchNode branch, QueryRequest query)
    {
        var comparer = query.Comparer;
        var entries = branch.Children
            .Select(c => (Entry: new IndexEntry(query.Order == OrderKind.Key ? null : ValueOf(query, c.Value), c.Key), Child: c))
            .ToList();
        if (query.Order != OrderKind.Key)
        {
            entries.Sort((a, b) => comparer.Compare(a.Entry, b.Entry));
        }
        var inRange = entries.Where(e =>
        {
            if (query.Start is { } start)
            {
                var c = comparer.Compare(e.Entry, start);
                if (c < 0 || c == 0 && !query.StartInclusive)
                {
                    return false;
                }
            }
            if (query.End is { } end)
            {
                var c = comparer.Compare(e.Entry, end);
                if (c > 0 || c == 0 && !query.EndInclusive)
                {
                    return false;
                }
            }
            return true;
        }).ToList();
        var low = 0;
        var high = inRange.Count - 1;
        Limit(query, ref low, ref high);
        return inRange.Skip(low).Take(Math.Max(0, high - low + 1)).Select(e => e.Child).ToList();
    }

    private static void Limit(QueryRequest query, ref int low, ref int high)
    {
        if (query.Limit > 0 && high - low + 1 > query.Limit)
        {
            if (query.FromLast)
            {
                low = high - query.Limit + 1;
            }
            else
            {
                high = low + query.Limit - 1;
            }
        }
    }

    private static Node? ValueOf(QueryRequest query, Node child) => query.Order switch
    {
        OrderKind.Value => child,
        OrderKind.Child => child.At(query.ChildPath),
        _ => null,
    };
}
