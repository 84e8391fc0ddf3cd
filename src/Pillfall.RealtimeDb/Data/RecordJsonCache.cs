namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// The compact JSON of records lately sent, so the ranking query, which sends the same records again and again,
/// writes each of them once. A fixed number of places, each record in the place its identity picks, the newest
/// there winning: however many records are read (a whole table of them), the cache holds at most
/// <see cref="Places"/>, and a record written over or deleted leaves it as soon as another takes its place.
/// Kept on the records themselves, every record ever read would keep a copy of its JSON for as long as it lived.
/// </summary>
internal static class RecordJsonCache
{
    /// <summary>How many records the cache holds at most.</summary>
    public const int Places = 4096;

    private static readonly Tuple<BranchNode, byte[]>?[] Kept = new Tuple<BranchNode, byte[]>?[Places];

    /// <summary>The kept JSON of <paramref name="record"/>, or null.</summary>
    public static byte[]? Get(BranchNode record)
    {
        var kept = Volatile.Read(ref Place(record));
        return kept is not null && ReferenceEquals(kept.Item1, record) ? kept.Item2 : null;
    }

    public static void Keep(BranchNode record, byte[] json) => Volatile.Write(ref Place(record), Tuple.Create(record, json));

    /// <summary>How many records are kept now, for tests.</summary>
    internal static int Count => Kept.Count(k => k is not null);

    private static ref Tuple<BranchNode, byte[]>? Place(BranchNode record) =>
        ref Kept[System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(record) & (Places - 1)];
}
