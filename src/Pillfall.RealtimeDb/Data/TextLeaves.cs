namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// One leaf for each short text value read again and again (a country code, a flag): every record that
/// holds it would otherwise keep a leaf and a string of its own.
/// </summary>
internal static class TextLeaves
{
    private static readonly AsciiCache<LeafNode> Leaves = new(16, LeafNode.Of, static leaf => leaf.Text!);

    /// <summary>The leaf of a short ASCII text; null for any other, which the caller reads as it always has.</summary>
    public static LeafNode? Get(ReadOnlySpan<byte> utf8) => Leaves.Get(utf8);
}
