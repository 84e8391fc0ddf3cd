namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// One string for each short key read again and again: every record of a table repeats its field names,
/// and a string apiece would be kept in the tree for as long as the record lives (and copied by every
/// collection on its way to the old generation).
/// </summary>
internal static class KeyCache
{
    // Longer keys are names of their own (player ids and the like), seldom met twice.
    private static readonly AsciiCache<string> Keys = new(32, static key => key, static key => key);

    /// <summary>The string of a short ASCII key; null for any other, which the caller reads as it always has.</summary>
    public static string? Get(ReadOnlySpan<byte> utf8) => Keys.Get(utf8);
}
