namespace Pillfall.RealtimeDb.Queries;

/// <summary>An ordered query: the order, optional inclusive or exclusive bounds, and a limit from either end.</summary>
internal sealed record QueryRequest(
    OrderKind Order,
    string[] ChildPath,
    IndexEntry? Start,
    bool StartInclusive,
    IndexEntry? End,
    bool EndInclusive,
    int Limit,
    bool FromLast)
{
    /// <summary>The name the rules' ".indexOn" must list for this order, or null when none is needed.</summary>
    public string? IndexName => Order switch
    {
        OrderKind.Value => ".value",
        OrderKind.Child => string.Join('/', ChildPath),
        _ => null,
    };

    public IComparer<IndexEntry> Comparer =>
        Order == OrderKind.Key ? IndexEntryComparer.ByKey : IndexEntryComparer.ByValue;
}
