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

    /// <summary>Where the last frame drew the text, in window pixels (empty when nothing was drawn): what automation checks against the box.</summary>
    public RectF Drawn { get; private set; }

    // The lines of the text last drawn: a label is redrawn every frame, its text seldom changes.
    private string? _splitText;
    private string[] _lines = [];

    public override void Draw(IRenderer renderer, RectF rect, float pixelsPerUnit)
    {
        Drawn = default;
        if (string.IsNullOrEmpty(Text) || Color.A == 0) return;
        var size = MathF.Max(1, FontSize * pixelsPerUnit * MathF.Abs(Transform.LossyScale.Y));
        var text = Text;
        var lineCount = 1;
        foreach (var ch in text) if (ch == '\n') lineCount++;
        var lineHeight = size * 1.15f;
        var y = rect.Center.Y - lineHeight * lineCount / 2 + (lineHeight - size) / 2;
        // Split only texts that have breaks: most labels are one line and redrawn every frame.
        if (lineCount == 1)
        {
            DrawLine(renderer, rect, text, y, size);
            return;
        }
        if (!ReferenceEquals(_splitText, text))
        {
            _lines = text.Split('\n');
            _splitText = text;
        }
        foreach (var line in _lines)
        {
            DrawLine(renderer, rect, line, y, size);
            y += lineHeight;
        }
    }

    private void DrawLine(IRenderer renderer, RectF rect, string line, float y, float size)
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
        var drawn = new RectF(x, y, w, size);
        Drawn = Drawn.Width <= 0 ? drawn : Union(Drawn, drawn);
    }

    private static RectF Union(RectF a, RectF b)
    {
        var left = MathF.Min(a.X, b.X);
        var top = MathF.Min(a.Y, b.Y);
        return new RectF(left, top, MathF.Max(a.X + a.Width, b.X + b.Width) - left, MathF.Max(a.Y + a.Height, b.Y + b.Height) - top);
    }
}
