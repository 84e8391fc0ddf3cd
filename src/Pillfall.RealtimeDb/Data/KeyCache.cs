using System.Text;

namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// One string for each short key read again and again: every record of a table repeats its field names,
/// and a string apiece would be kept in the tree for as long as the record lives (and copied by every
/// collection on its way to the old generation). A slot holds the last key that hashed there; a miss only
/// makes the string, as without the cache.
/// </summary>
internal static class KeyCache
{
    /// <summary>Longer keys are names of their own (player ids and the like), seldom met twice.</summary>
    private const int MaxBytes = 32;

    private static readonly string?[] Slots = new string?[1024];

    /// <summary>The string of a short ASCII key; null for any other, which the caller reads as it always has.</summary>
    public static string? Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxBytes || !Ascii.IsValid(utf8))
        {
            return null;
        }
        var hash = new HashCode();
        hash.AddBytes(utf8);
        ref var slot = ref Slots[hash.ToHashCode() & (Slots.Length - 1)];
        var known = Volatile.Read(ref slot);
        if (known is not null && Ascii.Equals(utf8, known))
        {
            return known;
        }
        var key = Encoding.ASCII.GetString(utf8);
        Volatile.Write(ref slot, key);
        return key;
    }
}
