using System.Numerics;
using Pillfall.Engine.Graphics;
using static Pillfall.Game.Art.Painter;

namespace Pillfall.Game.Art;

/// <summary>
/// The bottle's border: a straight tube segment (upright, as the left wall uses it) and a corner joining
/// the top and right edges of its cell. Both are lit symmetrically across the tube, so any turn the border
/// gives them joins seamlessly. Also the dim cell slots drawn behind the board.
/// </summary>
public static class PipeArt
{
    public const string PipePath = "Board/Pipe";
    public const string CornerPath = "Board/PipeCorner";
    public const float PixelsPerUnit = 64;
    public const float BackdropPixelsPerUnit = 32;

    private const int Size = 64;
    private const float TubeHalfWidth = 15;

    private static readonly Color Rim = new(34, 38, 72);
    private static readonly Color Edge = new(86, 98, 150);
    private static readonly Color Middle = new(206, 216, 246);

    private static readonly Lazy<(Image Pipe, Image Corner)> Painted = new(() => (PaintPipe(), PaintCorner()));

    public static void Register(ImageResources resources)
    {
        var (pipe, corner) = Painted.Value;
        resources.Register(PipePath, new Sprite(pipe, PixelsPerUnit, PipePath));
        resources.Register(CornerPath, new Sprite(corner, PixelsPerUnit, CornerPath));
    }

    // u is 0 on the tube's axis and 1 at its wall.
    private static Color Tube(float u)
    {
        u = Math.Clamp(u, 0, 1);
        if (u > 0.84f) return Rim;
        var k = u / 0.84f;
        var c = Color.Lerp(Middle, Edge, k * k);
        // A thin bright line just off the axis reads as glassy.
        return MathF.Abs(k - 0.3f) < 0.08f ? Shade(c, 0.35f) : c;
    }

    private static Image PaintPipe()
    {
        var img = new Image(Size, Size);
        Shape(img, p => MathF.Abs(p.X - 32) - TubeHalfWidth, p => Tube(MathF.Abs(p.X - 32) / TubeHalfWidth));
        img.MarkChanged();
        return img;
    }

    private static Image PaintCorner()
    {
        var img = new Image(Size, Size);
        var center = new Vector2(Size, 0);
        Shape(img, p => MathF.Abs(Vector2.Distance(p, center) - 32) - TubeHalfWidth,
            p => Tube(MathF.Abs(Vector2.Distance(p, center) - 32) / TubeHalfWidth));
        img.MarkChanged();
        return img;
    }

    /// <summary>The board's backing: one dim rounded slot per cell, so an 8 × 16 bottle reads as a grid.</summary>
    public static Sprite Backdrop(int width, int height)
    {
        const int cell = 32;
        var img = new Image(width * cell, height * cell);
        var back = new Color(20, 23, 44);
        var slot = new Color(30, 35, 66);
        for (var y = 0; y < img.Height; y++)
            for (var x = 0; x < img.Width; x++)
            {
                var local = new Vector2(x % cell + 0.5f, y % cell + 0.5f);
                var d = RoundedRect(local, new(cell / 2f, cell / 2f), new(13, 13), 5);
                img[x, y] = Color.Lerp(back, slot, Math.Clamp(0.5f - d, 0, 1));
            }
        img.MarkChanged();
        return new Sprite(img, BackdropPixelsPerUnit, "Board/Backdrop");
    }
}
