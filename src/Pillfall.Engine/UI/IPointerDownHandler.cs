namespace Pillfall.Engine.UI;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
