namespace Pillfall.Engine.UI;

public interface IPointerDragHandler
{
    void OnPointerDrag(PointerEvent e);
}
