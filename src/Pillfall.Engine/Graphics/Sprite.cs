using System.Numerics;

namespace Pillfall.Engine.Graphics;

/// <summary>An image placed in the world: its size in units is its pixel size over pixels per unit.</summary>
public sealed class Sprite
{
    public Sprite(Image image, float pixelsPerUnit, string name = "")
    {
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Image = image ?? throw new ArgumentNullException(nameof(image));
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    public Image Image { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; }

    /// <summary>Size at scale 1, in world units.</summary>
    public Vector2 Size => new(Image.Width / PixelsPerUnit, Image.Height / PixelsPerUnit);
}
