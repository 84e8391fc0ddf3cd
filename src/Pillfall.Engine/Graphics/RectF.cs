using System.Numerics;

namespace Pillfall.Engine.Graphics;

/// <summary>A rectangle in screen pixels, top-left origin, y down.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
    public static RectF FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);

    /// <summary>Whether the two share some area (rectangles that only meet at an edge do not).</summary>
    public bool Overlaps(RectF other) => Width > 0 && Height > 0 && other.Width > 0 && other.Height > 0 &&
        X < other.X + other.Width && other.X < X + Width && Y < other.Y + other.Height && other.Y < Y + Height;

    /// <summary>This rectangle with <paramref name="by"/> more on every side.</summary>
    public RectF Grown(float by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);
}
