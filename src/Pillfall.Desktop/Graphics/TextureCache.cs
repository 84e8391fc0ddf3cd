using System.Runtime.InteropServices;
using Raylib_cs;
using EColor = Pillfall.Engine.Graphics.Color;
using EImage = Pillfall.Engine.Graphics.Image;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// The textures the game's painted images are drawn from. Each image takes a place in a shared atlas page (a large
/// one keeps a texture of its own), uploaded on first use and again only when its version changes; a white block for
/// boxes lives in the same page, so sprites and boxes draw without changing texture. No mipmaps: on software GL they
/// cost more than a hundred milliseconds a texture at start-up, and the art is painted close to the size it is shown
/// at. Every texture lives until the cache is disposed, with the window still open.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<EImage, TexturePlace> _textures = new(ReferenceEqualityComparer.Instance);
    // One page holds the art of both screens; the font keeps its own texture (a page that also took its
    // glyphs would need four times the memory, to save a few texture changes).
    private readonly TextureAtlas _atlas = new(1024);
    private bool _atlasReady;

    /// <summary>
    /// Makes the first page, starting with a white block that Raylib's boxes and rounded boxes sample instead of its
    /// own one-pixel white texture: the same white, without a change of texture. Needs the window; once is enough.
    /// </summary>
    public void EnsureAtlas()
    {
        if (_atlasReady) return;
        _atlasReady = true;
        const int block = 4;
        if (!_atlas.TryReserve(block, block, out var page, out var x, out var y)) return;
        var white = new EColor[block * block];
        Array.Fill(white, new EColor(255, 255, 255, 255));
        TextureAtlas.Upload(page, x, y, block, block, white);
        Raylib.SetShapesTexture(page, new Rectangle(x + 1, y + 1, block - 2, block - 2));
    }

    /// <summary>Where the image's pixels are now, uploading them first if they are new or repainted.</summary>
    public unsafe TexturePlace PlaceOf(EImage image)
    {
        if (_textures.TryGetValue(image, out var entry))
        {
            if (entry.Version == image.Version) return entry;
            // Repainted: new pixels in the same place.
            if (entry.Own)
                fixed (EColor* pixels = image.Pixels) Raylib.UpdateTexture(entry.Texture, pixels);
            else TextureAtlas.Upload(entry.Texture, entry.X, entry.Y, image.Width, image.Height, image.Pixels);
            return _textures[image] = entry with { Version = image.Version, Opaque = image.IsOpaque() };
        }
        EnsureAtlas();
        if (_atlas.TryReserve(image.Width, image.Height, out var page, out var x, out var y))
        {
            TextureAtlas.Upload(page, x, y, image.Width, image.Height, image.Pixels);
            return _textures[image] = new TexturePlace(page, x, y, image.Version, Own: false, image.IsOpaque());
        }
        fixed (EColor* pixels = image.Pixels)
        {
            var rimg = new Raylib_cs.Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(rimg);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            // Textures repeat by default, and filtering at an edge then blends in the opposite edge:
            // thin stray lines and seams where pipe pieces meet.
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return _textures[image] = new TexturePlace(tex, 0, 0, image.Version, Own: true, image.IsOpaque());
        }
    }

    public void Dispose()
    {
        foreach (var placed in _textures.Values)
            if (placed.Own) Raylib.UnloadTexture(placed.Texture);
        _textures.Clear();
        if (_atlasReady)
        {
            // Back to Raylib's own white pixel before the page that held ours goes.
            Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                new Rectangle(0, 0, 1, 1));
            _atlas.Dispose();
            _atlasReady = false;
        }
    }

    static TextureCache()
    {
        // The engine's colour is laid out as R, G, B, A bytes, which is what the uploads above rely on.
        if (Marshal.SizeOf<EColor>() != 4) throw new InvalidOperationException("colour layout changed");
    }
}
