using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.UI;

/// <summary>
/// Clicked when the pointer is pressed and released over it. It tints the image on its object for hover
/// and press, so a player sees what is under the mouse.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private bool _hover;
    private bool _pressed;
    private Color? _baseColor;

    public bool Interactable { get; set; } = true;
    public event Action? Clicked;

    public bool IsHovered => _hover;
    public bool IsPressed => _pressed;

    protected internal override void Awake()
    {
        if (GetComponent<UiRect>() is null) AddComponent<UiRect>();
        if (GetComponent<UiGraphic>() is { } g) g.RaycastTarget = true;
    }

    // An image added later turns itself into this button's target; by the first frame one should be there.
    protected internal override void Start()
    {
        if (GameObject.GetComponentsInChildren<UiGraphic>(includeInactive: true).Any(g => g.RaycastTarget)) return;
        Engine.Log.Write(Diagnostics.LogLevel.Warning,
            $"Button on '{GameObject.Name}' has no image or other raycast target on it or below it, so no pointer can click it");
    }

    /// <summary>Runs the click handlers as a pointer click would (for keyboard shortcuts and tests).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) Clicked?.Invoke();
    }

    public void OnPointerDown(PointerEvent e)
    {
        _pressed = true;
        Refresh();
    }

    public void OnPointerUp(PointerEvent e)
    {
        _pressed = false;
        Refresh();
    }

    public void OnPointerEnter(PointerEvent e)
    {
        _hover = true;
        Refresh();
    }

    public void OnPointerExit(PointerEvent e)
    {
        _hover = false;
        Refresh();
    }

    public void OnPointerClick(PointerEvent e) => Click();

    protected internal override void OnDisable()
    {
        _hover = _pressed = false;
        Refresh();
    }

    private void Refresh()
    {
        if (GetComponent<UiImage>() is not { } img) return;
        _baseColor ??= img.Color;
        var c = _baseColor.Value;
        if (!Interactable) img.Color = Color.Lerp(c, new Color(90, 90, 90, c.A), 0.6f);
        else if (_pressed) img.Color = Color.Lerp(c, Color.Black.WithAlpha(c.A), 0.25f);
        else if (_hover) img.Color = Color.Lerp(c, Color.White.WithAlpha(c.A), 0.2f);
        else img.Color = c;
    }

    /// <summary>Call after changing the image's colour from code, so hover tints start from the new one.</summary>
    public void ResetBaseColor() => _baseColor = null;
}
