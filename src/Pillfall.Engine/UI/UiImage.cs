using Pillfall.Engine.Graphics;

namespace Pillfall.Engine.UI;

/// <summary>A sprite stretched over the rectangle, or a plain (optionally rounded, outlined) box when it has none.</summary>
public class UiImage : UiGraphic
{
    public Sprite? Sprite { get; set; }
    public float CornerRadius { get; set; }
    public Color? Outline { get; set; }
    public float OutlineWidth { get; set; } = 2;
    public bool PreserveAspect { get; set; }

    public override void Draw(IRenderer renderer, RectF rect, float pixelsPerUnit)
    {
        if (Sprite is { } s)
        {
            var dest = rect;
            if (PreserveAspect)
            {
                var k = Math.Min(rect.Width / s.Image.Width, rect.Height / s.Image.Height);
                dest = RectF.FromCenter(rect.Center, new(s.Image.Width * k, s.Image.Height * k));
            }
            renderer.DrawImage(s.Image, dest, 0, false, false, Color);
        }
        else if (Color.A > 0)
        {
            renderer.FillRect(rect, Color, CornerRadius * pixelsPerUnit);
        }
        if (Outline is { } o) renderer.OutlineRect(rect, o, Math.Max(1, OutlineWidth * pixelsPerUnit), CornerRadius * pixelsPerUnit);
    }
}
