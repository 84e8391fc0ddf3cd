using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;

namespace Pillfall.Engine.Tests.Support;

/// <summary>Records the pointer events it receives as "enter", "exit", "down", "up", "click".</summary>
public sealed class PointerRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Events { get; } = new();

    public void OnPointerEnter(PointerEvent e) => Events.Add("enter");
    public void OnPointerExit(PointerEvent e) => Events.Add("exit");
    public void OnPointerDown(PointerEvent e) => Events.Add("down");
    public void OnPointerUp(PointerEvent e) => Events.Add("up");
    public void OnPointerClick(PointerEvent e) => Events.Add("click");
}
