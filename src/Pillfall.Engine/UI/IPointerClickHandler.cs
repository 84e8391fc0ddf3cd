namespace Pillfall.Engine.UI;

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
