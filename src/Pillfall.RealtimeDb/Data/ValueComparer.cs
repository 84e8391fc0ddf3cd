namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// The hosted value order used by orderBy a child or "$value": absent (null) first, then false,
/// true, numbers ascending, strings in code-unit order, and objects last (all equal to each other,
/// so their keys decide).
/// </summary>
internal sealed class ValueComparer : IComparer<Node?>
{
    public static readonly ValueComparer Instance = new();

    public int Compare(Node? x, Node? y)
    {
        var byRank = Rank(x).CompareTo(Rank(y));
        if (byRank != 0)
        {
            return byRank;
        }
        if (x is not LeafNode a || y is not LeafNode b)
        {
            return 0;
        }
        return a.Kind switch
        {
            LeafKind.String => string.CompareOrdinal(a.Text, b.Text),
            LeafKind.Integer when b.Kind == LeafKind.Integer => a.Integer.CompareTo(b.Integer),
            LeafKind.Integer or LeafKind.Double => a.AsDouble.CompareTo(b.AsDouble),
            _ => 0,
        };
    }

    private static int Rank(Node? node) => node switch
    {
        null => 0,
        LeafNode { Kind: LeafKind.Boolean } leaf => leaf.Boolean ? 2 : 1,
        LeafNode { Kind: LeafKind.String } => 4,
        LeafNode => 3,
        _ => 5,
    };
}
