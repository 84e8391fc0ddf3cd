using System.Numerics;

namespace Pillfall.Engine.Graphics;

/// <summary>Draws nothing; measures text with a fixed advance so layout stays deterministic in tests.</summary>
public sealed class NullRenderer : IRenderer
{
    public int DrawCalls { get; private set; }

    public void BeginFrame(int width, int height, Color clear) => DrawCalls = 0;
    public void DrawImage(Image image, RectF dest, float rotationClockwise, bool flipX, bool flipY, Color tint) => DrawCalls++;
    public void FillRect(RectF rect, Color color, float cornerRadius = 0) => DrawCalls++;
    public void OutlineRect(RectF rect, Color color, float thickness, float cornerRadius = 0) => DrawCalls++;
    public void DrawText(string text, Vector2 topLeft, float size, Color color) => DrawCalls++;
    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.55f, size);
    public void EndFrame() { }
}
