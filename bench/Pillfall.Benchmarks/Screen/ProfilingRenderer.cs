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

    /// <summary>When set, every draw of the frame is written here, one a line (kind, image size and the bounds of its texels that are not fully transparent, target rectangle, colour).</summary>
    public TextWriter? List { get; set; }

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
        List?.WriteLine(FormattableString.Invariant($"image {image.Width}x{image.Height} alpha-bounds={Bounds(image)} {Rect(dest)} rot={rotationClockwise} tint={tint.R},{tint.G},{tint.B},{tint.A}"));
        Images += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        Calls++;
    }

    public void FillRect(RectF rect, Color color, float cornerRadius = 0)
    {
        var t = Stopwatch.GetTimestamp();
        _inner.FillRect(rect, color, cornerRadius);
        BoxPixels += rect.Width * rect.Height;
        if (color.A == 0) Invisible++;
        List?.WriteLine(FormattableString.Invariant($"box {Rect(rect)} r={cornerRadius:0.#} color={color.R},{color.G},{color.B},{color.A}"));
        Boxes += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        Calls++;
    }

    public void OutlineRect(RectF rect, Color color, float thickness, float cornerRadius = 0)
    {
        var t = Stopwatch.GetTimestamp();
        _inner.OutlineRect(rect, color, thickness, cornerRadius);
        BoxPixels += 2 * thickness * (rect.Width + rect.Height);
        List?.WriteLine(FormattableString.Invariant($"outline {Rect(rect)} t={thickness:0.##} r={cornerRadius:0.#} color={color.R},{color.G},{color.B},{color.A}"));
        Boxes += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        Calls++;
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        var t = Stopwatch.GetTimestamp();
        _inner.DrawText(text, topLeft, size, color);
        TextPixels += _inner.MeasureText(text, size).X * size;
        if (color.A == 0) Invisible++;
        List?.WriteLine(FormattableString.Invariant($"text \"{text}\" at {topLeft.X:0.#},{topLeft.Y:0.#} size={size:0.#} color={color.R},{color.G},{color.B},{color.A}"));
        Texts += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        Calls++;
    }

    // The smallest rectangle holding every pixel that is not fully transparent.
    private static string Bounds(Image image)
    {
        int x0 = image.Width, y0 = image.Height, x1 = -1, y1 = -1;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                if (image[x, y].A != 0)
                {
                    x0 = Math.Min(x0, x);
                    y0 = Math.Min(y0, y);
                    x1 = Math.Max(x1, x);
                    y1 = Math.Max(y1, y);
                }
        return x1 < 0 ? "none" : $"{x0},{y0}-{x1 + 1},{y1 + 1}";
    }

    private static string Rect(RectF r) => FormattableString.Invariant($"{r.X:0.#},{r.Y:0.#} {r.Width:0.#}x{r.Height:0.#}");

    public Vector2 MeasureText(string text, float size)
    {
        var t = Stopwatch.GetTimestamp();
        var m = _inner.MeasureText(text, size);
        Texts += Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        return m;
    }

    public void EndFrame() => _inner.EndFrame();
}
