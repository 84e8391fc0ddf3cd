using Pillfall.Engine.Graphics;

namespace Pillfall.Engine.UI;

/// <summary>A UI component that draws itself into its object's rectangle.</summary>
public interface IUiDrawable
{
    void Draw(IRenderer renderer, RectF rect, float pixelsPerUnit);
}
