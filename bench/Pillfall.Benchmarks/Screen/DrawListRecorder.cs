using System.Globalization;
using System.Numerics;
using System.Text;
using Pillfall.Engine.Graphics;

namespace Pillfall.Benchmarks.Screen;

/// <summary>
/// Passes every draw to the real renderer and writes down what it was: the kind, the image's resource name,
/// its rectangle on screen, its colour and the pixels it covers inside the window (what the rasterizer fills,
/// transparent texels included). Frames asked for are listed whole; every frame adds to the totals.
/// </summary>
public sealed class DrawListRecorder : IRenderer
{
    private readonly IRenderer _inner;
    private readonly IReadOnlyDictionary<Image, string> _names;
    private readonly StringBuilder _list = new();
    private int _width;
    private int _height;

    public DrawListRecorder(IRenderer inner, IReadOnlyDictionary<Image, string> names)
    {
        _inner = inner;
        _names = names;
    }

    /// <summary>Whether this frame's draws are listed.</summary>
    public bool Listing { get; set; }

    public double FramePixels { get; private set; }
    public int FrameDraws { get; private set; }

    /// <summary>The listed frames so far, one draw a line.</summary>
    public string List => _list.ToString();

    public void BeginFrame(int width, int height, Color clear)
    {
        _width = width;
        _height = height;
        FramePixels = 0;
        FrameDraws = 0;
        if (Listing) _list.Append(CultureInfo.InvariantCulture, $"  clear {width}x{height} {Hex(clear)}\n");
        _inner.BeginFrame(width, height, clear);
    }

    public void DrawImage(Image image, RectF dest, float rotationClockwise, bool flipX, bool flipY, Color tint)
    {
        _inner.DrawImage(image, dest, rotationClockwise, flipX, flipY, tint);
        var name = _names.TryGetValue(image, out var n) ? n : $"?{image.Width}x{image.Height}";
        Note("image", $"{name} ({image.Width}x{image.Height}) rot={rotationClockwise:0.#}", dest, tint);
    }

    public void FillRect(RectF rect, Color color, float cornerRadius = 0)
    {
        _inner.FillRect(rect, color, cornerRadius);
        Note("box", $"r={cornerRadius:0.#}", rect, color);
    }

    public void OutlineRect(RectF rect, Color color, float thickness, float cornerRadius = 0)
    {
        _inner.OutlineRect(rect, color, thickness, cornerRadius);
        // Only the band is filled.
        var area = 2 * thickness * (rect.Width + rect.Height);
        Note("outline", $"w={thickness:0.#} r={cornerRadius:0.#}", rect, color, area);
    }

    public void DrawText(string text, Vector2 topLeft, float size, Color color)
    {
        _inner.DrawText(text, topLeft, size, color);
        var m = _inner.MeasureText(text, size);
        Note("text", $"\"{text}\" size={size:0.#}", new RectF(topLeft.X, topLeft.Y, m.X, m.Y), color);
    }

    public Vector2 MeasureText(string text, float size) => _inner.MeasureText(text, size);

    public void EndFrame() => _inner.EndFrame();

    private void Note(string kind, string what, RectF rect, Color color, double? area = null)
    {
        var w = Math.Max(0, Math.Min(rect.X + rect.Width, _width) - Math.Max(rect.X, 0));
        var h = Math.Max(0, Math.Min(rect.Y + rect.Height, _height) - Math.Max(rect.Y, 0));
        var px = area ?? w * h;
        FramePixels += px;
        FrameDraws++;
        if (Listing)
            _list.Append(CultureInfo.InvariantCulture,
                $"  {kind,-7} {what,-52} at {rect.X:0},{rect.Y:0} {rect.Width:0}x{rect.Height:0} {Hex(color)} px={px:0}\n");
    }

    private static string Hex(Color c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}";
}
