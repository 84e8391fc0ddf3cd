using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Queries;

/// <summary>
/// What a query answers: the node itself when it is absent or a leaf, else the selected
/// children in key order. A selection of nothing reads "{}" without a limit and "null" with one, as hosted.
/// </summary>
internal sealed record QueryResult(Node? Whole, List<KeyValuePair<string, Node>>? Selection, bool IsSelection, bool HadLimit)
{
    public static QueryResult Of(Node? whole) => new(whole, null, false, false);
}
