using System.Numerics;
using Pillfall.Engine.Graphics;

namespace Pillfall.Game.Art;

/// <summary>
/// Small anti-aliased painting operations for the art made by code. Shapes are given in pixel
/// coordinates of the image (y down) and blended over what is there.
/// </summary>
public static class Painter
{
    public static void Blend(Image img, int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)img.Width || (uint)y >= (uint)img.Height || coverage <= 0) return;
        var a = c.A / 255f * Math.Min(1, coverage);
        var d = img[x, y];
        var da = d.A / 255f;
        var outA = a + da * (1 - a);
        if (outA <= 0) return;
        byte Mix(byte s, byte t) => (byte)Math.Clamp((s * a + t * da * (1 - a)) / outA, 0, 255);
        img[x, y] = new Color(Mix(c.R, d.R), Mix(c.G, d.G), Mix(c.B, d.B), (byte)Math.Clamp(outA * 255, 0, 255));
    }

    /// <summary>Paints wherever the signed distance (pixels, negative inside) is below zero, with a one-pixel soft edge.</summary>
    public static void Shape(Image img, Func<Vector2, float> distance, Func<Vector2, Color> color) =>
        Shape(img, distance, color, 0, 0, img.Width, img.Height);

    /// <summary>As <see cref="Shape(Image, Func{Vector2, float}, Func{Vector2, Color})"/>, only within a box (pixels), which is much faster for small shapes.</summary>
    public static void Shape(Image img, Func<Vector2, float> distance, Func<Vector2, Color> color, float minX, float minY, float maxX, float maxY)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - 1), y0 = Math.Max(0, (int)MathF.Floor(minY) - 1);
        int x1 = Math.Min(img.Width, (int)MathF.Ceiling(maxX) + 1), y1 = Math.Min(img.Height, (int)MathF.Ceiling(maxY) + 1);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var d = distance(p);
                if (d >= 0.5f) continue;
                Blend(img, x, y, color(p), 0.5f - d);
            }
    }

    public static void Shape(Image img, Func<Vector2, float> distance, Color color) => Shape(img, distance, _ => color);

    public static void FillCircle(Image img, Vector2 c, float r, Color color) =>
        Shape(img, p => Circle(p, c, r), _ => color, c.X - r, c.Y - r, c.X + r, c.Y + r);

    public static void FillRoundedRect(Image img, Vector2 center, Vector2 half, float radius, Color color) =>
        Shape(img, p => RoundedRect(p, center, half, radius), _ => color, center.X - half.X, center.Y - half.Y, center.X + half.X, center.Y + half.Y);

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float RoundedRect(Vector2 p, Vector2 center, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    public static float Ring(Vector2 p, Vector2 c, float r, float thickness) => MathF.Abs(Vector2.Distance(p, c) - r) - thickness / 2;

    /// <summary>A convex or star polygon by its points; distance is approximate but good for filling.</summary>
    public static float Polygon(Vector2 p, IReadOnlyList<Vector2> pts)
    {
        var d = Vector2.DistanceSquared(p, pts[0]);
        var sign = 1f;
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i, i++)
        {
            var e = pts[j] - pts[i];
            var w = p - pts[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= pts[i].Y;
            var c2 = p.Y < pts[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }

    /// <summary>Distance to the segment from a to b (a stroke of width w is <c>Segment(...) - w / 2</c>).</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, Vector2.Dot(ab, ab)), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Approximate distance to an axis-aligned ellipse; exact enough for soft-edged fills.</summary>
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 radii) =>
        (((p - c) / radii).Length() - 1) * MathF.Min(radii.X, radii.Y);

    public static void VerticalGradient(Image img, Color top, Color bottom)
    {
        for (var y = 0; y < img.Height; y++)
        {
            var c = Color.Lerp(top, bottom, img.Height == 1 ? 0 : (float)y / (img.Height - 1));
            for (var x = 0; x < img.Width; x++) img[x, y] = c;
        }
    }

    public static Color Shade(Color c, float k) => k >= 0
        ? Color.Lerp(c, Color.White.WithAlpha(c.A), k)
        : Color.Lerp(c, Color.Black.WithAlpha(c.A), -k);
}
