using Pillfall.Engine.Graphics;

namespace Pillfall.Engine.UI;

/// <summary>An on/off switch drawn as a pill with a knob; a click flips it.</summary>
public sealed class Toggle : UiGraphic, IPointerClickHandler
{
    private bool _isOn;

    public Toggle()
    {
        RaycastTarget = true;
        Color = Color.FromHex(0x3CC870);
    }

    public Color OffColor { get; set; } = Color.FromHex(0x555A70);
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without telling listeners (when a screen shows a stored value).</summary>
    public void SetIsOnWithoutNotify(bool on) => _isOn = on;

    public void OnPointerClick(PointerEvent e) => IsOn = !IsOn;

    public override void Draw(IRenderer renderer, RectF rect, float pixelsPerUnit)
    {
        var radius = rect.Height / 2;
        renderer.FillRect(rect, IsOn ? Color : OffColor, radius);
        var knob = rect.Height * 0.8f;
        var cx = IsOn ? rect.X + rect.Width - radius : rect.X + radius;
        renderer.FillRect(RectF.FromCenter(new(cx, rect.Center.Y), new(knob, knob)), Color.White, knob / 2);
    }
}
