namespace Pillfall.Engine.UI;

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}
