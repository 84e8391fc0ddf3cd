using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.UI;

/// <summary>A drawn UI element. Only raycast targets catch the pointer.</summary>
public abstract class UiGraphic : Component, IUiDrawable
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; }

    public abstract void Draw(IRenderer renderer, RectF rect, float pixelsPerUnit);

    protected internal override void Awake()
    {
        if (GetComponent<UiRect>() is null) AddComponent<UiRect>();
        // A button made before its image: the image is what catches the pointer for it.
        if (GetComponent<Button>() is not null) RaycastTarget = true;
    }
}
