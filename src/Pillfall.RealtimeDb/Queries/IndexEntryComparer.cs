using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Queries;

/// <summary>Orders entries by value, then by key in the hosted key order.</summary>
internal sealed class IndexEntryComparer : IComparer<IndexEntry>
{
    public static readonly IndexEntryComparer ByValue = new(byValue: true);

    public static readonly IndexEntryComparer ByKey = new(byValue: false);

    private readonly bool _byValue;

    private IndexEntryComparer(bool byValue)
    {
        _byValue = byValue;
    }

    public int Compare(IndexEntry x, IndexEntry y)
    {
        if (_byValue)
        {
            var byValue = ValueComparer.Instance.Compare(x.Value, y.Value);
            if (byValue != 0)
            {
                return byValue;
            }
        }
        if (x.KeyEdge != 0 || y.KeyEdge != 0)
        {
            return x.KeyEdge.CompareTo(y.KeyEdge);
        }
        return KeyComparer.Instance.Compare(x.Key, y.Key);
    }
}
