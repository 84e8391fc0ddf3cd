using Raylib_cs;
using EColor = Pillfall.Engine.Graphics.Color;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Pages of one large texture each that hold many small images side by side, so that a frame of sprites
/// and boxes draws from one texture and Raylib's batch is not cut at every change of texture (each cut is
/// a GL draw call, costly on software GL). Images go on shelves, left to right, each inside a
/// gutter that repeats its edge pixels: filtering at an image's edge then reads what a texture of its own,
/// clamped, would read, so the pixels drawn stay the same.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    public const int Gutter = 2;

    private readonly int _size;
    private readonly List<Page> _pages = new();

    private sealed class Page
    {
        public Texture2D Texture;
        public int ShelfX;
        public int ShelfY;
        public int ShelfHeight;
    }

    public TextureAtlas(int pageSize) => _size = pageSize;

    /// <summary>The largest image side a page takes; larger images keep a texture of their own.</summary>
    public int MaxSide => _size / 2;

    /// <summary>
    /// Finds room for a width × height image (plus its gutter) and returns its page texture and where its
    /// pixels go; false when the image is too large for a page.
    /// </summary>
    public bool TryReserve(int width, int height, out Texture2D texture, out int x, out int y)
    {
        texture = default;
        x = y = 0;
        if (width > MaxSide || height > MaxSide) return false;
        var w = width + 2 * Gutter;
        var h = height + 2 * Gutter;
        foreach (var page in _pages)
            if (TryPlace(page, w, h, out x, out y))
            {
                texture = page.Texture;
                return true;
            }
        var fresh = NewPage();
        if (!TryPlace(fresh, w, h, out x, out y)) return false;
        texture = fresh.Texture;
        return true;
    }

    private bool TryPlace(Page page, int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (page.ShelfX + w > _size)
        {
            // Next shelf.
            page.ShelfY += page.ShelfHeight;
            page.ShelfX = 0;
            page.ShelfHeight = 0;
        }
        if (page.ShelfY + h > _size) return false;
        x = page.ShelfX + Gutter;
        y = page.ShelfY + Gutter;
        page.ShelfX += w;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);
        return true;
    }

    private unsafe Page NewPage()
    {
        // Transparent to begin with, as the area outside a clamped texture's own pixels reads.
        var blank = Raylib.GenImageColor(_size, _size, new Color(0, 0, 0, 0));
        var texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var page = new Page { Texture = texture };
        _pages.Add(page);
        return page;
    }

    /// <summary>Writes an image's pixels at (x, y) of its page, with its edge pixels repeated into the gutter.</summary>
    public static unsafe void Upload(Texture2D page, int x, int y, int width, int height, ReadOnlySpan<EColor> pixels)
    {
        var w = width + 2 * Gutter;
        var h = height + 2 * Gutter;
        var padded = new EColor[w * h];
        for (var py = 0; py < h; py++)
        {
            var sy = Math.Clamp(py - Gutter, 0, height - 1);
            var row = pixels.Slice(sy * width, width);
            var dest = padded.AsSpan(py * w, w);
            dest[..Gutter].Fill(row[0]);
            row.CopyTo(dest[Gutter..]);
            dest[(Gutter + width)..].Fill(row[width - 1]);
        }
        fixed (EColor* data = padded)
            Raylib.UpdateTextureRec(page, new Rectangle(x - Gutter, y - Gutter, w, h), data);
    }

    public void Dispose()
    {
        foreach (var page in _pages) Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
    }
}
