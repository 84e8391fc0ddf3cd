using System.Text;

namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// One leaf for each short text value read again and again (a country code, a flag): every record that
/// holds it would otherwise keep a leaf and a string of its own. A slot holds the last value that hashed
/// there; a miss only makes the leaf, as without the cache.
/// </summary>
internal static class TextLeaves
{
    private const int MaxBytes = 16;

    private static readonly LeafNode?[] Slots = new LeafNode?[1024];

    /// <summary>The leaf of a short ASCII text; null for any other, which the caller reads as it always has.</summary>
    public static LeafNode? Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxBytes || !Ascii.IsValid(utf8))
        {
            return null;
        }
        var hash = new HashCode();
        hash.AddBytes(utf8);
        ref var slot = ref Slots[hash.ToHashCode() & (Slots.Length - 1)];
        var known = Volatile.Read(ref slot);
        if (known is not null && Ascii.Equals(utf8, known.Text!))
        {
            return known;
        }
        var leaf = LeafNode.Of(Encoding.ASCII.GetString(utf8));
        Volatile.Write(ref slot, leaf);
        return leaf;
    }
}
