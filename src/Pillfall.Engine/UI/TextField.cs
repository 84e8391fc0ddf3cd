using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Input;

namespace Pillfall.Engine.UI;

/// <summary>
/// A one-line text box. A click focuses it; typed characters go in, Backspace removes, Enter submits,
/// Escape or a click elsewhere leaves it.
/// </summary>
public sealed class TextField : UiGraphic, IPointerClickHandler
{
    public TextField()
    {
        RaycastTarget = true;
        Color = new Color(245, 245, 250);
    }

    public string Text { get; set; } = "";
    public string Placeholder { get; set; } = "";
    public int MaxLength { get; set; } = 32;
    public float FontSize { get; set; } = 40;
    public bool IsFocused { get; private set; }
    public event Action<string>? Submitted;
    public event Action<string>? Changed;

    public void Focus() => IsFocused = true;
    public void Blur() => IsFocused = false;

    public void OnPointerClick(PointerEvent e) => Focus();

    protected internal override void Update()
    {
        var input = Engine.Input;
        if (input.PointerPressedThisFrame && !GetComponent<UiRect>()!.ScreenRect.Contains(input.PointerPosition)) Blur();
        if (!IsFocused) return;
        var changed = false;
        foreach (var ch in input.TypedChars)
        {
            if (char.IsControl(ch) || Text.Length >= MaxLength) continue;
            Text += ch;
            changed = true;
        }
        if (input.GetKeyDown(Key.Backspace) && Text.Length > 0)
        {
            Text = Text[..^1];
            changed = true;
        }
        if (changed) Changed?.Invoke(Text);
        if (input.GetKeyDown(Key.Enter)) Submitted?.Invoke(Text);
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Enter)) Blur();
    }

    public override void Draw(IRenderer renderer, RectF rect, float pixelsPerUnit)
    {
        renderer.FillRect(rect, Color, rect.Height * 0.2f);
        renderer.OutlineRect(rect, IsFocused ? Color.FromHex(0x4AA8FF) : new Color(120, 120, 140), Math.Max(1, rect.Height * 0.05f), rect.Height * 0.2f);
        var size = FontSize * pixelsPerUnit;
        var shown = Text.Length == 0 ? Placeholder : Text;
        var color = Text.Length == 0 ? new Color(140, 140, 150) : new Color(20, 20, 30);
        var pos = new Vector2(rect.X + rect.Height * 0.3f, rect.Center.Y - size / 2);
        renderer.DrawText(shown, pos, size, color);
        if (IsFocused && (Engine.Clock.RealtimeSinceStartup % 1.0) < 0.5)
        {
            var w = Text.Length == 0 ? 0 : renderer.MeasureText(Text, size).X;
            renderer.FillRect(new RectF(pos.X + w + 2, pos.Y, Math.Max(2, size * 0.08f), size), new Color(20, 20, 30));
        }
    }
}
