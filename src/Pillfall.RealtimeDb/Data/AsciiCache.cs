using System.Text;

namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// One object for each short ASCII text read again and again, so that every record holding it shares it. A slot
/// holds the last text that hashed there; a miss only makes the object, as without the cache. Safe from any thread:
/// a slot is one reference, read and written whole.
/// </summary>
internal sealed class AsciiCache<T>(int maxBytes, Func<string, T> make, Func<T, string> textOf) where T : class
{
    private readonly T?[] _slots = new T?[1024];

    /// <summary>The object of a short ASCII text; null for any other, which the caller reads as it always has.</summary>
    public T? Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > maxBytes || !Ascii.IsValid(utf8))
        {
            return null;
        }
        var hash = new HashCode();
        hash.AddBytes(utf8);
        ref var slot = ref _slots[hash.ToHashCode() & (_slots.Length - 1)];
        var known = Volatile.Read(ref slot);
        if (known is not null && Ascii.Equals(utf8, textOf(known)))
        {
            return known;
        }
        var made = make(Encoding.ASCII.GetString(utf8));
        Volatile.Write(ref slot, made);
        return made;
    }
}
