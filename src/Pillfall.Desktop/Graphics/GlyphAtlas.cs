using Raylib_cs;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// The texture the font's glyphs are drawn from (two bytes a pixel, white with the glyph's coverage as alpha, as
/// Raylib's own font atlas): glyphs added after start-up go on shelves below the ones made then, and when it is full
/// it grows to a taller texture holding the same pixels at the same places (read back from the old one, so no copy
/// is kept in memory), so a glyph's place never changes.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    // Beyond this height it does not grow: a further glyph is not added (the caller draws the missing-glyph box).
    private const int MaxSide = 4096;

    private readonly int _padding;
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    /// <summary>
    /// Uploads Raylib's atlas image of the start-up glyphs (the image left to the caller); new glyphs go below
    /// <paramref name="usedHeight"/>.
    /// </summary>
    public GlyphAtlas(Raylib_cs.Image image, int usedHeight, int padding)
    {
        _padding = padding;
        Width = image.Width;
        Height = image.Height;
        _shelfY = usedHeight;
        Texture = Upload(image);
    }

    public Texture2D Texture { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>
    /// Places a glyph's coverage (one byte a pixel, rows of <paramref name="width"/>) with the padding around it and
    /// uploads it; the glyph's box in the texture (without the padding), or null when there is no more room.
    /// </summary>
    public unsafe Rectangle? Add(int width, int height, ReadOnlySpan<byte> coverage)
    {
        // Slots an even number of pixels wide: each uploaded row is then a whole number of 4-byte words, which
        // GL reads rows in by default.
        var w = (width + 2 * _padding + 1) & ~1;
        var h = height + 2 * _padding;
        if (w > MaxSide || h > MaxSide) return null;
        if (_shelfX + w > Width)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (w > Width) return null;
        while (_shelfY + h > Height)
            if (!Grow()) return null;
        var (x0, y0) = (_shelfX, _shelfY);
        _shelfX += w;
        _shelfHeight = Math.Max(_shelfHeight, h);
        var slot = new byte[w * h * 2];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = ((y + _padding) * w + x + _padding) * 2;
                slot[i] = 255;
                slot[i + 1] = coverage[y * width + x];
            }
        fixed (byte* data = slot) Raylib.UpdateTextureRec(Texture, new Rectangle(x0, y0, w, h), data);
        return new Rectangle(x0 + _padding, y0 + _padding, width, height);
    }

    // Twice the height, the pixels kept where they were.
    private unsafe bool Grow()
    {
        if (Height * 2 > MaxSide) return false;
        var old = Raylib.LoadImageFromTexture(Texture);
        if (old.Data is null) return false;
        if (old.Format != PixelFormat.UncompressedGrayAlpha) Raylib.ImageFormat(ref old, PixelFormat.UncompressedGrayAlpha);
        var height = Height * 2;
        var pixels = new byte[Width * height * 2];
        new ReadOnlySpan<byte>(old.Data, Width * Height * 2).CopyTo(pixels);
        Raylib.UnloadImage(old);
        Texture2D texture;
        fixed (byte* data = pixels)
            texture = Upload(new Raylib_cs.Image { Data = data, Width = Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
        if (texture.Id == 0) return false;
        Raylib.UnloadTexture(Texture);
        (Texture, Height) = (texture, height);
        return true;
    }

    private static Texture2D Upload(Raylib_cs.Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        if (Texture.Id != 0) Raylib.UnloadTexture(Texture);
        Texture = default;
    }
}
