using System.Numerics;

namespace Pillfall.Engine.Graphics;

/// <summary>
/// What the engine asks of a backend each frame, in screen pixels. The engine works out every position;
/// the backend only draws (Raylib on the desktop, nothing or a recorder in tests).
/// </summary>
public interface IRenderer
{
    void BeginFrame(int width, int height, Color clear);

    /// <summary>Draws an image into a rectangle centred on <paramref name="dest"/>'s centre, turned clockwise by degrees.</summary>
    void DrawImage(Image image, RectF dest, float rotationClockwise, bool flipX, bool flipY, Color tint);

    void FillRect(RectF rect, Color color, float cornerRadius = 0);

    void OutlineRect(RectF rect, Color color, float thickness, float cornerRadius = 0);

    void DrawText(string text, Vector2 topLeft, float size, Color color);

    Vector2 MeasureText(string text, float size);

    /// <summary>
    /// Changes whenever a text may measure differently than it did (glyphs added to the font): labels keep
    /// what they measured and work it out again only when this, their text or their box changes.
    /// </summary>
    int TextVersion => 0;

    void EndFrame();
}
