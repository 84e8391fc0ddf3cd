using Pillfall.Desktop.Graphics;

namespace Pillfall.Desktop.Tests;

/// <summary>Which characters of a text still need a glyph.</summary>
public sealed class FontCacheTests
{
    // Latin-1 and two more have glyphs already.
    private static bool Known(int c) => (c >= 32 && c < 256) || c == 0x1ec5 || c == 0x103;

    [Theory]
    [InlineData("Player 1", new int[0])]
    [InlineData("Nguyễn Văn An", new int[0])]
    [InlineData("Νίκος Πάππας", new[] { 0x39d, 0x3af, 0x3ba, 0x3bf, 0x3c2, 0x3a0, 0x3ac, 0x3c0, 0x3b1 })]
    [InlineData("李小龙", new[] { 0x674e, 0x5c0f, 0x9f99 })]
    [InlineData("龙龙 and 龙", new[] { 0x9f99 })]
    [InlineData("two\nlines\t", new[] { 9 })]
    [InlineData("wide 𝄞 clef", new[] { 0x1d11e })]
    public void Each_character_without_a_glyph_once_in_the_order_it_comes(string text, int[] expected)
    {
        var missing = new List<int> { 42 };
        FontCache.Missing(text, Known, missing);
        Assert.Equal(expected, missing);
    }
}
