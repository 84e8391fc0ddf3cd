using Raylib_cs;
using EColor = Pillfall.Engine.Graphics.Color;
using EImage = Pillfall.Engine.Graphics.Image;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Rounded boxes and their outlines with smooth corners, without a multisampled window: the straight parts are plain
/// boxes, and each corner a quarter disc (or, for an outline, a quarter ring) painted once, its edge pixels partly
/// covered, at twice the size it is drawn at, and kept in the art's atlas (so a box still draws without a change of
/// texture). The same shapes as Raylib's rounded boxes: an outline lies outside the box's edge.
/// </summary>
public sealed class RoundedCorners
{
    // Past this many sizes of corner (a window resized over and over), Raylib's own corners are drawn.
    private const int MaxCorners = 96;
    private const int Subsamples = 4;

    private readonly TextureCache _textures;
    private readonly Dictionary<(int Outer, int Inner), EImage> _corners = new();
    private static readonly EColor White = new(255, 255, 255, 255);

    internal RoundedCorners(TextureCache textures) => _textures = textures;

    /// <summary>Set while draws go unblended: the corners' partly covered pixels are then blended on their own.</summary>
    public bool Unblended { get; set; }

    /// <summary>A box with corners of this radius (at most half its shorter side); false when Raylib's should be drawn.</summary>
    public bool Fill(Rectangle box, float radius, Raylib_cs.Color color)
    {
        var r = Math.Min(radius, Math.Min(box.Width, box.Height) / 2);
        if (Corner(r, 0) is not { } corner) return false;
        var (x, y, w, h) = (box.X, box.Y, box.Width, box.Height);
        Raylib.DrawRectangleRec(new Rectangle(x + r, y, w - 2 * r, h), color);
        Raylib.DrawRectangleRec(new Rectangle(x, y + r, r, h - 2 * r), color);
        Raylib.DrawRectangleRec(new Rectangle(x + w - r, y + r, r, h - 2 * r), color);
        DrawCorners(corner, x, y, x + w - r, y + h - r, r, color);
        return true;
    }

    /// <summary>The outline of such a box, this thick, outside its edge; false when Raylib's should be drawn.</summary>
    public bool Outline(Rectangle box, float radius, float thickness, Raylib_cs.Color color)
    {
        var r = Math.Min(radius, Math.Min(box.Width, box.Height) / 2);
        var t = Math.Max(0, thickness);
        if (Corner(r + t, r) is not { } corner) return false;
        var (x, y, w, h) = (box.X, box.Y, box.Width, box.Height);
        Raylib.DrawRectangleRec(new Rectangle(x + r, y - t, w - 2 * r, t), color);
        Raylib.DrawRectangleRec(new Rectangle(x + r, y + h, w - 2 * r, t), color);
        Raylib.DrawRectangleRec(new Rectangle(x - t, y + r, t, h - 2 * r), color);
        Raylib.DrawRectangleRec(new Rectangle(x + w, y + r, t, h - 2 * r), color);
        DrawCorners(corner, x - t, y - t, x + w - r, y + h - r, r + t, color);
        return true;
    }

    // The four corners, each size x size, the top-left one at (left, top) and the bottom-right one at (right, bottom).
    private void DrawCorners(EImage corner, float left, float top, float right, float bottom, float size, Raylib_cs.Color color)
    {
        var placed = _textures.PlaceOf(corner);
        var (w, h) = ((float)corner.Width, (float)corner.Height);
        if (Unblended)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        void Quarter(float x, float y, bool flipX, bool flipY) =>
            Raylib.DrawTexturePro(placed.Texture, new Rectangle(placed.X, placed.Y, flipX ? -w : w, flipY ? -h : h),
                new Rectangle(x, y, size, size), System.Numerics.Vector2.Zero, 0, color);
        Quarter(left, top, false, false);
        Quarter(right, top, true, false);
        Quarter(left, bottom, false, true);
        Quarter(right, bottom, true, true);
        if (Unblended)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
    }

    // The top-left quarter of a disc this radius (less one of the inner radius, for a ring), its centre at the
    // image's bottom-right corner, painted at twice the size.
    private EImage? Corner(float outer, float inner)
    {
        if (outer <= 0.25f) return null;
        var size = Math.Max(1, (int)MathF.Round(outer * 2));
        var hole = (int)MathF.Round(inner * 2 * size / (outer * 2));
        var key = (size, hole);
        if (_corners.TryGetValue(key, out var made)) return made;
        if (_corners.Count >= MaxCorners) return null;
        return _corners[key] = Paint(size, hole);
    }

    /// <summary>A quarter ring from radius <paramref name="hole"/> to <paramref name="size"/>, each pixel as much covered as it is.</summary>
    public static EImage Paint(int size, int hole)
    {
        var img = new EImage(size, size);
        var (outer2, inner2) = ((float)size * size, (float)hole * hole);
        for (var py = 0; py < size; py++)
            for (var px = 0; px < size; px++)
            {
                var inside = 0;
                for (var sy = 0; sy < Subsamples; sy++)
                    for (var sx = 0; sx < Subsamples; sx++)
                    {
                        var dx = size - (px + (sx + 0.5f) / Subsamples);
                        var dy = size - (py + (sy + 0.5f) / Subsamples);
                        var d2 = dx * dx + dy * dy;
                        if (d2 <= outer2 && d2 >= inner2) inside++;
                    }
                var a = (byte)Math.Round(255.0 * inside / (Subsamples * Subsamples));
                img[px, py] = White with { A = a };
            }
        return img;
    }
}
