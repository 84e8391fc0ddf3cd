using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Art;

namespace Pillfall.Game.Screens;

/// <summary>
/// Keyboard focus for a menu: the arrows move it to the nearest button in their direction, Tab and
/// Shift+Tab step through the buttons in order, Enter and Space press the focused one, and a ring shows
/// which it is. The mouse moves the focus too, so one highlight is ever shown. Buttons are looked for under
/// the top-most open layer (a panel over the screen takes the focus while it is open). Nothing acts while
/// a message dialog is open: its own keys answer it.
/// </summary>
public sealed class MenuFocus : Component
{
    /// <summary>Layers from the bottom up; the last open one holds the focusable buttons.</summary>
    public readonly List<SceneObject> layers = new();

    /// <summary>When an arrow finds no button that way (Left or Right paging a level list).</summary>
    public Action<Key>? onEdge;

    /// <summary>
    /// Asked first with the focused button and the arrow; true takes the key, so the focus stays. A level list
    /// pages from the edge of its tiles this way, whatever button stands beyond them.
    /// </summary>
    public Func<Button, Key, bool>? takesArrow;

    /// <summary>Enter does not press in screens where Enter has a meaning of its own.</summary>
    public bool enterPresses = true;

    private Button? _focused;
    private SceneObject? _lastHovered;
    private System.Numerics.Vector2? _lastPointer;
    private SceneObject? _ring;
    private UiImage? _ringImage;
    private Canvas? _ringCanvas;

    public Button? Focused => _focused is { } f && IsFocusable(f) ? f : null;

    protected override void Awake()
    {
        // The ring has a canvas of its own above the menu's, in window pixels.
        var root = new SceneObject(Engine, "FocusRing");
        _ringCanvas = root.AddComponent<Canvas>();
        _ringCanvas.Mode = CanvasMode.Screen;
        _ringCanvas.SortingOrder = 4000;
        _ring = new SceneObject(Engine, "Ring", root.Transform);
        _ringImage = _ring.AddComponent<UiImage>();
        _ringImage.Color = Color.Clear;
        _ringImage.Outline = MenuArt.Focus;
        _ringImage.RaycastTarget = false;
        _ring.SetActive(false);
    }

    /// <summary>Focuses a button (or, with none, drops the focus).</summary>
    public void Focus(Button? button) => _focused = button;

    /// <summary>The layer buttons are taken from: the last of <see cref="layers"/> that is open.</summary>
    public SceneObject? ActiveLayer
    {
        get
        {
            for (var i = layers.Count - 1; i >= 0; i--)
                if (layers[i] is { Exists: true, ActiveInHierarchy: true } l) return l;
            return null;
        }
    }

    /// <summary>The buttons that can take the focus now, in the order Tab visits them.</summary>
    public List<Button> Focusables()
    {
        var list = new List<Button>();
        var layer = ActiveLayer;
        if (layer is null) return list;
        foreach (var b in layer.GetComponentsInChildren<Button>())
            if (IsFocusable(b) && InLayer(b, layer)) list.Add(b);
        return list;
    }

    /// <summary>Whether a button is one of <see cref="Focusables"/> under this layer, without gathering them.</summary>
    private bool CanFocus(Button b, SceneObject? layer) => layer is not null && IsFocusable(b) && InLayer(b, layer);

    private bool InLayer(Button b, SceneObject layer)
    {
        for (var t = b.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, layer)) return true;
            if (layers.Contains(t.GameObject)) return false;
        }
        return false;
    }

    private static bool IsFocusable(Button b) => b.Exists && b.IsActiveAndEnabled && b.Interactable;

    protected override void Update()
    {
        // The ring shows the screen's focus only while nothing is open over it.
        if (Engine.Overlays.IsOpen)
        {
            ShowRing(null);
            return;
        }
        // The button list is gathered only on a frame that needs it (a key that moves the focus, or a
        // focus gone stale), not every frame.
        var layer = ActiveLayer;
        FollowMouse(layer);
        if (_focused is null || !CanFocus(_focused, layer))
        {
            var buttons = Focusables();
            _focused = buttons.Count > 0 ? buttons[0] : null;
        }

        var input = Engine.Input;
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab)) Step(Focusables(), shift ? -1 : 1);
        else if (input.GetKeyDown(Key.Left)) Move(Focusables(), new Vector2(-1, 0), Key.Left);
        else if (input.GetKeyDown(Key.Right)) Move(Focusables(), new Vector2(1, 0), Key.Right);
        else if (input.GetKeyDown(Key.Up)) Move(Focusables(), new Vector2(0, -1), Key.Up);
        else if (input.GetKeyDown(Key.Down)) Move(Focusables(), new Vector2(0, 1), Key.Down);
        else if ((enterPresses && input.GetKeyDown(Key.Enter)) || input.GetKeyDown(Key.Space)) _focused?.Click();

        ShowRing(Focused);
    }

    // Moving the mouse onto a button focuses it, once per hover, so the keys carry on from where the mouse
    // is. A pointer that rests where a new screen happens to put a button takes nothing.
    private void FollowMouse(SceneObject? layer)
    {
        var hovered = Engine.Ui.Hovered;
        var pointer = Engine.Input.PointerPosition;
        var moved = _lastPointer is { } last && last != pointer;
        _lastPointer = pointer;
        if (ReferenceEquals(hovered, _lastHovered) || !moved) return;
        _lastHovered = hovered;
        for (var t = hovered?.Transform; t is not null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b is not null && CanFocus(b, layer))
            {
                _focused = b;
                return;
            }
        }
    }

    private void Step(List<Button> buttons, int by)
    {
        if (buttons.Count == 0) return;
        var i = _focused is null ? -1 : buttons.IndexOf(_focused);
        _focused = buttons[((i + by) % buttons.Count + buttons.Count) % buttons.Count];
    }

    // The nearest button that way. One in line with the focused one (overlapping it across the way: a wide button
    // stands over two narrow ones side by side) beats any that is not; of those in line the nearest wins, the one
    // whose centre is nearer across breaking a tie. A button whose centre lies past the focused one's edge comes first, so
    // Right from a button never lands on one below it whose centre is barely to its right.
    private void Move(List<Button> buttons, Vector2 dir, Key key)
    {
        if (_focused is null)
        {
            Step(buttons, 1);
            return;
        }
        if (takesArrow?.Invoke(_focused, key) == true) return;
        var best = Nearest(buttons, dir, pastEdge: true) ?? Nearest(buttons, dir, pastEdge: false);
        if (best is not null) _focused = best;
        else onEdge?.Invoke(key);
    }

    private const float OutOfLine = 100_000;

    private Button? Nearest(List<Button> buttons, Vector2 dir, bool pastEdge)
    {
        var fromRect = Rect(_focused!);
        var from = fromRect.Center;
        var edge = MathF.Abs(dir.X) * fromRect.Width / 2 + MathF.Abs(dir.Y) * fromRect.Height / 2;
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in buttons)
        {
            if (ReferenceEquals(b, _focused)) continue;
            var rect = Rect(b);
            var d = rect.Center - from;
            var along = Vector2.Dot(d, dir);
            if (along <= (pastEdge ? edge : 1)) continue;
            var across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            var apart = dir.X != 0
                ? Apart(fromRect.Y, fromRect.Y + fromRect.Height, rect.Y, rect.Y + rect.Height)
                : Apart(fromRect.X, fromRect.X + fromRect.Width, rect.X, rect.X + rect.Width);
            var score = (apart > 0 ? OutOfLine : 0) + along + 2.5f * apart + 0.01f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private static RectF Rect(Button b) => b.GetComponent<UiRect>()!.ScreenRect;

    // How far apart two spans are; 0 when they overlap.
    private static float Apart(float a0, float a1, float b0, float b1) => MathF.Max(0, MathF.Max(a0, b0) - MathF.Min(a1, b1));

    private void ShowRing(Button? on)
    {
        if (_ring is null || _ringCanvas is null || _ringImage is null) return;
        if (on is null)
        {
            _ring.SetActive(false);
            return;
        }
        // The ring's canvas works in window pixels: its reference size is the window's.
        var screen = Engine.Screen;
        _ringCanvas.ReferenceSize = new Vector2(screen.Width, screen.Height);
        var r = on.GetComponent<UiRect>()!.ScreenRect;
        var pad = MathF.Max(3, MathF.Min(r.Width, r.Height) * 0.06f);
        var rect = _ring.GetComponent<UiRect>()!;
        rect.Size = new Vector2(r.Width + 2 * pad, r.Height + 2 * pad);
        _ring.Transform.Position = new Vector3(r.Center.X - screen.Width / 2f, screen.Height / 2f - r.Center.Y, 0);
        var round = on.GetComponent<UiImage>() is { Sprite: null } img ? img.CornerRadius * (on.GetComponent<UiRect>()!.Canvas?.Scale ?? 1) : MathF.Min(r.Width, r.Height) * 0.22f;
        _ringImage.CornerRadius = round + pad;
        _ringImage.OutlineWidth = MathF.Max(2, pad * 0.8f);
        _ring.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (_ringCanvas is not null) SceneObject.Destroy(_ringCanvas.GameObject);
    }
}
