using System.Numerics;
using Pillfall.Engine.Graphics;

namespace Pillfall.Engine.UI;

/// <summary>Text in its rectangle; <see cref="FontSize"/> is in canvas units. Lines break at '\n'.</summary>
public sealed class Label : UiGraphic
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 40;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Color? Shadow { get; set; }

    public override void Draw(IRenderer renderer, RectF rect, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(Text) || Color.A == 0) return;
        var size = MathF.Max(1, FontSize * pixelsPerUnit * MathF.Abs(Transform.LossyScale.Y));
        var lines = Text.Split('\n');
        var lineHeight = size * 1.15f;
        var y = rect.Center.Y - lineHeight * lines.Length / 2 + (lineHeight - size) / 2;
        foreach (var line in lines)
        {
            var w = renderer.MeasureText(line, size).X;
            var x = Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - w,
                _ => rect.Center.X - w / 2,
            };
            if (Shadow is { } sh) renderer.DrawText(line, new Vector2(x + size * 0.06f, y + size * 0.06f), size, sh);
            renderer.DrawText(line, new Vector2(x, y), size, Color);
            y += lineHeight;
        }
    }
}
