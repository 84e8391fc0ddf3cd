namespace Pillfall.Engine.Graphics;

/// <summary>
/// RGBA pixels, row 0 at the top. Art is painted into these by code; the backend uploads each image
/// once as a texture (keyed by the instance, so a repainted image must bump <see cref="Version"/>).
/// </summary>
public sealed class Image
{
    public Image(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        Width = width;
        Height = height;
        Pixels = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }
    public int Version { get; private set; }

    public Color this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public void MarkChanged() => Version++;

    public void Fill(Color c) => Array.Fill(Pixels, c);

    /// <summary>Every pixel at full opacity: drawn untinted, the image hides whatever lies under it.</summary>
    public bool IsOpaque()
    {
        foreach (var p in Pixels)
            if (p.A != 255) return false;
        return true;
    }
}
