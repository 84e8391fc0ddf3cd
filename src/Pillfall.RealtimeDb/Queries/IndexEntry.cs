using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Queries;

/// <summary>
/// One child as an ordered query sees it: the value it is ordered by and its key. A bound of a
/// query uses <see cref="KeyEdge"/> to stand before (-1) or after (+1) every key of its value.
/// A kept index also carries the child itself, so a query answers without looking it up.
/// </summary>
internal readonly record struct IndexEntry(Node? Value, string? Key, sbyte KeyEdge = 0, Node? Child = null)
{
    public static IndexEntry Before(Node? value) => new(value, null, -1);

    public static IndexEntry After(Node? value) => new(value, null, 1);
}
