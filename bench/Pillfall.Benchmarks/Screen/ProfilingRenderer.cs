using System.Diagnostics;
using System.Numerics;
using Pillfall.Engine.Graphics;

namespace Pillfall.Benchmarks.Screen;

/// <summary>
/// Passes every draw to the real renderer and keeps, per frame, the time spent inside each kind of call
/// and how often consecutive images differ (each change makes Raylib hand its batch to GL). The time
/// before <see cref="BeginFrame"/> is the engine's update.
/// </summary>
public sealed class ProfilingRenderer : IRenderer
{
    private readonly IRenderer _inner;
    private Image? _lastImage;

    public ProfilingRenderer(IRenderer inner) => _inner = inner;

    public long BeganAt { get; private set; }
    public double Images { get; private set; }
    public double Boxes { get; private set; }
    public double Texts { get; private set; }
    public int ImageChanges { get; private set; }
    public int Calls { get; private set; }

    /// <summary>Pixels covered this frame by images, boxes and texts (rectangles' areas; what the rasterizer fills).</summary>
    public double ImagePixels { get; private set; }
    public double BoxPixels { get; private set; }
    public double TextPixels { get; private set; }

    /// <summary>Draws this frame in a colour with no opacity: they change no pixel, and cost their pixels all the same.</summary>
    public int Invisible { get; private set; }

    public void BeginFrame(int width, int height, Color clear)
    {
        BeganAt = Stopwatch.GetTimestamp();
        Images = Boxes = Texts = 0;
        ImageChanges = Calls = 0;
        ImagePixels = BoxPixels = TextPixels = 0;
        Invisible = 0;
        _lastImage = null;
        _inner.BeginFrame(width, height, clear);
    }

    public void DrawImage(Image image, RectF dest, float rotationClockwise, bool flipX, bool flipY, Color tint)
    {
        if (!ReferenceEquals(image, _lastImage)) ImageChanges++;
        _lastImage = image;
        var t = Stopwatch.GetTimestamp();
        _inner.DrawImage(image, dest, rotationClockwise, flipX, flipY, tint);
        ImagePixels += dest.Width * dest.Height;
        if (tint.A == 0) Invisible++;
        Images += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        Calls++;
    }

    public void FillRect(RectF rect, Color color, float cornerRadius = 0)
    {
        var t = Stopwatch.GetTimestamp();
        _inner.FillRect(rect, color, cornerRadius);
        BoxPixels += rect.Width * rect.Height;
        if (color.A == 0) Invisible++;
        Boxes += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        Calls++;
    }

    public void OutlineRect(RectF rect, Color color, float thickness, float cornerRadius = 0)
    {
        var t = Stopwatch.GetTimestamp();
        _inner.OutlineRect(rect, color, thickness, cornerRadius);
        BoxPixels += 2 * thickness * (rect.Width + rect.Height);
        Boxes += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        Calls++;
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        var t = Stopwatch.GetTimestamp();
        _inner.DrawText(text, topLeft, size, color);
        TextPixels += _inner.MeasureText(text, size).X * size;
        if (color.A == 0) Invisible++;
        Texts += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        Calls++;
    }

    public Vector2 MeasureText(string text, float size)
    {
        var t = Stopwatch.GetTimestamp();
        var m = _inner.MeasureText(text, size);
        Texts += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        return m;
    }

    public void EndFrame() => _inner.EndFrame();
}
