namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// One key array for each set of keys that small branches repeat: every record of a table has the same
/// fields, and an array apiece would be kept (and copied by the collector) for as long as the record lives.
/// A slot holds the last set that hashed there; a miss keeps the caller's array, as without the cache.
/// Arrays given here are never changed afterwards, by anyone.
/// </summary>
internal static class KeySets
{
    /// <summary>Sets with a longer key hold names of their own (player ids and the like), seldom met twice.</summary>
    private const int MaxKeyLength = 32;

    private static readonly string[]?[] Slots = new string[]?[1024];

    /// <summary>An array equal to <paramref name="keys"/> met before, or <paramref name="keys"/> itself.</summary>
    public static string[] Share(string[] keys)
    {
        var hash = new HashCode();
        foreach (var key in keys)
        {
            if (key.Length > MaxKeyLength)
            {
                return keys;
            }
            hash.Add(key.GetHashCode());
        }
        ref var slot = ref Slots[hash.ToHashCode() & (Slots.Length - 1)];
        var known = Volatile.Read(ref slot);
        if (known is not null && known.AsSpan().SequenceEqual(keys))
        {
            return known;
        }
        Volatile.Write(ref slot, keys);
        return keys;
    }
}
