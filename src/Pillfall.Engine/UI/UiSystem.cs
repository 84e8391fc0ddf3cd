using Pillfall.Engine.Graphics;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.UI;

/// <summary>
/// Walks the canvases in drawing order, hands pointer events to the top-most raycast target under the
/// pointer (or the nearest ancestor that handles them), and draws every UI element.
/// </summary>
public sealed class UiSystem
{
    private readonly SceneManager _scenes;
    private SceneObject? _hovered;
    private SceneObject? _pressed;

    public UiSystem(SceneManager scenes) => _scenes = scenes;

    public SceneObject? Hovered => _hovered is { Exists: true } ? _hovered : null;

    // Reused every frame: drawing and hit-testing walk the same ordered lists without allocating.
    private readonly List<Canvas> _ordered = new();
    private readonly List<Scenes.Component> _elements = new();

    /// <summary>The active canvases, lowest sorting order first (equal orders by creation).</summary>
    public IReadOnlyList<Canvas> CanvasesInOrder() => OrderCanvases();

    // The concrete list, so that walking it every frame boxes no enumerator.
    private List<Canvas> OrderCanvases()
    {
        _ordered.Clear();
        var canvases = _scenes.Canvases;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) _ordered.Add(canvases[i]);
        _ordered.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Order.CompareTo(b.Order));
        return _ordered;
    }

    // Every drawable element under a canvas, parents before children (later ones draw on top).
    private static void Collect(SceneObject obj, List<Scenes.Component> into)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IUiDrawable && components[i].IsActiveAndEnabled) into.Add(components[i]);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }

    /// <summary>The top-most raycast target under a window point.</summary>
    public SceneObject? HitTest(System.Numerics.Vector2 point)
    {
        SceneObject? hit = null;
        foreach (var canvas in OrderCanvases())
        {
            _elements.Clear();
            Collect(canvas.GameObject, _elements);
            foreach (var c in _elements)
                if (c is UiGraphic { RaycastTarget: true } g && g.GetComponent<UiRect>() is { } r && r.ScreenRect.Contains(point))
                    hit = g.GameObject;
        }
        return hit;
    }

    internal void DispatchPointer(InputState input)
    {
        var e = new PointerEvent(input.PointerPosition);
        var hit = HitTest(input.PointerPosition);
        if (!ReferenceEquals(hit, _hovered))
        {
            if (_hovered is { Exists: true }) Send<IPointerExitHandler>(_hovered, h => h.OnPointerExit(e));
            _hovered = hit;
            if (hit is not null) Send<IPointerEnterHandler>(hit, h => h.OnPointerEnter(e));
        }
        if (input.PointerPressedThisFrame && hit is not null)
        {
            _pressed = hit;
            Send<IPointerDownHandler>(hit, h => h.OnPointerDown(e));
        }
        else if (input.PointerHeld && _pressed is { Exists: true } && !input.PointerReleasedThisFrame)
        {
            Send<IPointerDragHandler>(_pressed, h => h.OnPointerDrag(e));
        }
        if (input.PointerReleasedThisFrame && _pressed is not null)
        {
            var pressed = _pressed;
            _pressed = null;
            if (!pressed.Exists) return;
            Send<IPointerUpHandler>(pressed, h => h.OnPointerUp(e));
            var clickTarget = HandlerObject<IPointerClickHandler>(pressed);
            if (clickTarget is not null && hit is not null && IsSelfOrAncestor(clickTarget, hit))
                Send<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(e));
        }
    }

    private static bool IsSelfOrAncestor(SceneObject ancestor, SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, ancestor)) return true;
        return false;
    }

    private static SceneObject? HandlerObject<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponents<T>().Any(h => h is Scenes.Component { IsActiveAndEnabled: true })) return t.GameObject;
        return null;
    }

    private static void Send<T>(SceneObject start, Action<T> send) where T : class
    {
        var target = HandlerObject<T>(start);
        if (target is null) return;
        foreach (var h in target.GetComponents<T>().ToArray())
            if (h is Scenes.Component { IsActiveAndEnabled: true }) send(h);
    }

    internal void Draw(IRenderer renderer)
    {
        foreach (var canvas in OrderCanvases())
        {
            var ppu = canvas.Scale;
            _elements.Clear();
            Collect(canvas.GameObject, _elements);
            foreach (var c in _elements)
            {
                if (c.GetComponent<UiRect>() is not { } r) continue;
                ((IUiDrawable)c).Draw(renderer, r.ScreenRect, ppu);
            }
        }
    }
}
