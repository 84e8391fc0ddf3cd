using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Board;

/// <summary>
/// A press-and-hold control: <see cref="onPressed"/> every frame while held, <see cref="onReleased"/> when
/// the pointer is lifted from it. Sliding off clears the hold without a release; sliding on (with the
/// pointer still down) starts one without a press.
/// </summary>
public sealed class PressedButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool pressed;
    public event Action? onPressed;
    public event Action? onReleased;

    public void OnPointerDown(PointerEvent e) => pressed = true;

    // A mouse hovers without being pressed; only a pointer that is down counts as a finger sliding on.
    public void OnPointerEnter(PointerEvent e) => pressed = Engine.Input.PointerHeld;

    public void OnPointerExit(PointerEvent e) => pressed = false;

    public void OnPointerUp(PointerEvent e)
    {
        pressed = false;
        onReleased?.Invoke();
    }

    protected override void Update()
    {
        // A control slid onto gets no pointer-up of its own: lifting the pointer ends its hold silently,
        // as lifting a finger off a touch screen does.
        if (pressed && !Engine.Input.PointerHeld) pressed = false;
        if (pressed) onPressed?.Invoke();
    }

    protected override void OnDisable() => pressed = false;
}
