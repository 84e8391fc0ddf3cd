using System.Numerics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;

namespace Pillfall.Game.Screens;

/// <summary>
/// Base of the menus' layouts: a screen canvas (540 × 960 reference units, scaled to the window's tighter
/// side) laid out when the screen starts and again whenever the window changes size, before the next
/// pointer event or drawing sees the new size. A window wider than it is tall gets a side-by-side layout.
/// </summary>
public abstract class MenuLayout : Component
{
    public static readonly Vector2 Reference = new(540, 960);

    public Canvas? canvas;
    public UiImage? background;
    public UiImage[] bubbles = [];

    private Action<int, int>? _onResized;

    /// <summary>The window in canvas units.</summary>
    public Vector2 Size => canvas?.Size ?? Reference;

    public bool IsWide => Size.X > Size.Y * 1.1f;

    protected override void OnEnable()
    {
        _onResized ??= (_, _) => Relayout();
        Engine.Screen.Resized += _onResized;
    }

    protected override void OnDisable()
    {
        if (_onResized is not null) Engine.Screen.Resized -= _onResized;
    }

    protected override void Start() => Apply();

    private void Relayout()
    {
        // The notice comes from the window between frames, outside the engine's guard for game code.
        try { Apply(); }
        catch (Exception ex) { Engine.ReportError(ex, $"{GetType().Name}.Apply"); }
    }

    public abstract void Apply();

    /// <summary>Stretches the background over the whole canvas and scatters its bubbles.</summary>
    protected void PlaceBackground()
    {
        var size = Size;
        Put(background, 0, 0, size.X, size.Y);
        MenuParts.ScatterBubbles(bubbles, size);
    }

    protected static void Put(SceneObject? obj, float x, float y, float w, float h)
    {
        if (obj is null) return;
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        if (obj.GetComponent<UiRect>() is { } r) r.Size = new Vector2(w, h);
    }

    protected static void Put(Component? c, float x, float y, float w, float h) => Put(c?.GameObject, x, y, w, h);
}
