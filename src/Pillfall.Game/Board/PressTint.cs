using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Board;

/// <summary>
/// Shades a hold control's image the way a plain button shades itself: lighter under the mouse, darker
/// while held, so the player sees which move control is taking the pointer.
/// </summary>
public sealed class PressTint : Component
{
    private PressedButton? _button;
    private UiImage? _image;
    private Color _base;
    private int _shown;

    protected override void Start()
    {
        _button = GetComponent<PressedButton>();
        _image = GetComponent<UiImage>();
        if (_image is not null) _base = _image.Color;
    }

    protected override void Update()
    {
        if (_button is null || _image is null) return;
        var state = _button.pressed ? 2 : ReferenceEquals(Engine.Ui.Hovered, GameObject) ? 1 : 0;
        if (state == _shown) return;
        _shown = state;
        _image.Color = state switch
        {
            2 => Color.Lerp(_base, Color.Black.WithAlpha(_base.A), 0.25f),
            1 => Color.Lerp(_base, Color.White.WithAlpha(_base.A), 0.2f),
            _ => _base,
        };
    }

    protected override void OnDisable()
    {
        if (_image is null) return;
        _image.Color = _base;
        _shown = 0;
    }
}
