using Pillfall.Engine.Graphics;

namespace Pillfall.Engine.UI;

/// <summary>A horizontal slider between <see cref="Min"/> and <see cref="Max"/>, set by pressing or dragging.</summary>
public sealed class Slider : UiGraphic, IPointerDownHandler, IPointerDragHandler
{
    private float _value;

    public Slider()
    {
        RaycastTarget = true;
        Color = Color.FromHex(0x4AA8FF);
    }

    public float Min { get; set; }
    public float Max { get; set; } = 1;
    public bool WholeNumbers { get; set; }
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, Math.Min(Min, Max), Math.Max(Min, Max));
            if (WholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public float Normalized => Max == Min ? 0 : (_value - Min) / (Max - Min);

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e);

    public void OnPointerDrag(PointerEvent e) => SetFromPointer(e);

    private void SetFromPointer(PointerEvent e)
    {
        var r = GetComponent<UiRect>()!.ScreenRect;
        if (r.Width <= 0) return;
        Value = Min + Math.Clamp((e.Position.X - r.X) / r.Width, 0, 1) * (Max - Min);
    }

    public override void Draw(IRenderer renderer, RectF rect, float pixelsPerUnit)
    {
        var track = new RectF(rect.X, rect.Center.Y - rect.Height * 0.15f, rect.Width, rect.Height * 0.3f);
        renderer.FillRect(track, new Color(60, 64, 84), track.Height / 2);
        renderer.FillRect(track with { Width = track.Width * Normalized }, Color, track.Height / 2);
        var knob = rect.Height;
        renderer.FillRect(RectF.FromCenter(new(rect.X + rect.Width * Normalized, rect.Center.Y), new(knob, knob)), Color.White, knob / 2);
    }
}
