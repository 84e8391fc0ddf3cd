using Raylib_cs;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Glyphs of a font file rasterised at the font cache's base size, as coverage for its atlas; needs no window, so
/// the lookups of fonts for characters the game's font lacks run it off the frame.
/// </summary>
internal static class GlyphRasteriser
{
    /// <summary>A rasterised glyph, for the atlas; no coverage for one the font does not draw.</summary>
    public readonly record struct Rasterised(int Codepoint, byte[]? Coverage, int Width, int Height, int OffsetX, int OffsetY, int Advance);

    /// <summary>
    /// Rasterises characters of a font, the glyphs' tops moved down by <paramref name="shift"/>; a character the font
    /// does not draw comes back without coverage.
    /// </summary>
    public static unsafe Rasterised[] Rasterise(byte[] font, List<int> codepoints, int shift)
    {
        var cps = codepoints.ToArray();
        var found = new Rasterised[cps.Length];
        GlyphInfo* glyphs;
        fixed (byte* d = font)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, font.Length, FontCache.BaseSize, c, cps.Length, FontType.Default);
        for (var i = 0; i < cps.Length; i++)
        {
            var g = glyphs is null ? default : glyphs[i];
            var image = g.Image;
            if (image.Data is null || image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedGrayscale)
            {
                found[i] = new Rasterised(cps[i], null, 0, 0, 0, 0, 0);
                continue;
            }
            var coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray();
            found[i] = new Rasterised(cps[i], coverage, image.Width, image.Height, g.OffsetX, g.OffsetY + shift, g.AdvanceX);
        }
        if (glyphs is not null) Raylib.UnloadFontData(glyphs, cps.Length);
        return found;
    }
}
