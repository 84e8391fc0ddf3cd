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

    /// <summary>Where the last frame drew the text, in window pixels: what automation checks against the box.</summary>
    public RectF Drawn { get; private set; }

    // The tail of the text that fits the box, worked out again only when the text, its size or the box change.
    private string? _fitFor;
    private float _fitSize = float.NaN;
    private float _fitWidth = float.NaN;
    private int _fitVersion;
    private string _fitted = "";
    private float _fittedWidth;

    public override void Draw(IRenderer renderer, RectF rect, float pixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.FillRect(rect, Color, rect.Height * 0.2f);
        renderer.OutlineRect(rect, IsFocused ? Color.FromHex(0x4AA8FF) : new Color(120, 120, 140), Math.Max(1, rect.Height * 0.05f), rect.Height * 0.2f);
        var size = FontSize * pixelsPerUnit;
        var pad = rect.Height * 0.3f;
        var caret = Math.Max(2, size * 0.08f);
        var shown = Fit(renderer, Text.Length == 0 ? Placeholder : Text, size, rect.Width - 2 * pad - caret - 2);
        var color = Text.Length == 0 ? new Color(140, 140, 150) : new Color(20, 20, 30);
        var pos = new Vector2(rect.X + pad, rect.Center.Y - size / 2);
        renderer.DrawText(shown, pos, size, color);
        Drawn = new RectF(pos.X, pos.Y, _fittedWidth, size);
        if (IsFocused && (Engine.Clock.RealtimeSinceStartup % 1.0) < 0.5)
        {
            var w = Text.Length == 0 ? 0 : _fittedWidth;
            renderer.FillRect(new RectF(pos.X + w + 2, pos.Y, caret, size), new Color(20, 20, 30));
        }
    }

    // A name longer than the box shows its end, where the typing is, as a text box does.
    private string Fit(IRenderer renderer, string text, float size, float width)
    {
        // A glyph that came in where the box stood measures anew, as a label's does.
        if (ReferenceEquals(_fitFor, text) && _fitSize == size && _fitWidth == width && _fitVersion == renderer.TextVersion) return _fitted;
        (_fitFor, _fitSize, _fitWidth, _fitVersion) = (text, size, width, renderer.TextVersion);
        var start = 0;
        var measured = text.Length == 0 ? 0 : renderer.MeasureText(text, size).X;
        while (measured > width && start < text.Length - 1)
        {
            start += char.IsHighSurrogate(text[start]) && start + 1 < text.Length - 1 ? 2 : 1;
            measured = renderer.MeasureText(text[start..], size).X;
        }
        _fitted = start == 0 ? text : text[start..];
        _fittedWidth = measured;
        return _fitted;
    }
}
