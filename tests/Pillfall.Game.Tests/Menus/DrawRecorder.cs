using System.Numerics;
using Pillfall.Engine.Graphics;

namespace Pillfall.Game.Tests.Menus;

/// <summary>Keeps what the last frame drew: each call's kind, image (if any), text (if any) and colour.</summary>
public sealed class DrawRecorder : IRenderer
{
    private readonly NullRenderer _measure = new();

    public sealed record Draw(string Kind, Image? Image, string? Text, Color Color);

    public List<Draw> Frame { get; } = new();

    public void BeginFrame(int width, int height, Color clear) => Frame.Clear();
    public void DrawImage(Image image, RectF dest, float rotationClockwise, bool flipX, bool flipY, Color tint) => Frame.Add(new("image", image, null, tint));
    public void FillRect(RectF rect, Color color, float cornerRadius = 0) => Frame.Add(new("box", null, null, color));
    public void OutlineRect(RectF rect, Color color, float thickness, float cornerRadius = 0) => Frame.Add(new("outline", null, null, color));
    public void DrawText(string text, Vector2 topLeft, float size, Color color) => Frame.Add(new("text", null, text, color));
    public Vector2 MeasureText(string text, float size) => _measure.MeasureText(text, size);
    public void EndFrame() { }
}
