using Pillfall.Engine.Graphics;

namespace Pillfall.Engine.UI;

/// <summary>A backing box that catches the pointer, so what lies under an open panel cannot be pressed.</summary>
public sealed class Panel : UiImage
{
    public Panel()
    {
        Color = new Color(20, 22, 40, 235);
        RaycastTarget = true;
    }
}
