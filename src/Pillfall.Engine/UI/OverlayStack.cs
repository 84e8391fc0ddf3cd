using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Timing;

namespace Pillfall.Engine.UI;

/// <summary>
/// Everything drawn over a screen, one stack of <see cref="OverlayLayer"/>s in the order they opened. The top
/// layer takes all input: the layer on top when a frame's input is read is the only one whose components read
/// keys, pad and typed text that frame, so a key it handles, refuses or ignores never reaches a layer or the
/// screen beneath, and a layer closed by a key does not pass the same key on. Each layer's canvas is drawn above
/// every canvas of the screen (banners included) and above the layers opened before it; a layer that opens during a
/// frame takes the rest of that frame's input at once, so nothing beneath acts on the key that opened it; its shade takes every
/// click beneath. Game time stands still while any layer that holds it is open, without touching the time scale
/// the game set, so closing layers in any order can never leave time stopped.
/// </summary>
public sealed class OverlayStack
{
    /// <summary>The lowest sorting order a layer gets: above every canvas a screen uses.</summary>
    public const int FirstSortingOrder = 30_000;

    /// <summary>Sorting orders between one layer and the next.</summary>
    public const int SortingStep = 100;

    private readonly List<OverlayLayer> _open = new();
    private SceneObject? _inputOwner;

    public bool IsOpen => Top is not null;

    /// <summary>The newest open layer, or null while the screen has the input.</summary>
    public OverlayLayer? Top
    {
        get
        {
            for (var i = _open.Count - 1; i >= 0; i--)
                if (_open[i].IsActiveAndEnabled && _open[i].GameObject.Exists) return _open[i];
            return null;
        }
    }

    /// <summary>Whether a layer that holds game time is open.</summary>
    public bool HoldsTime
    {
        get
        {
            for (var i = 0; i < _open.Count; i++)
                if (_open[i].HoldsTime && _open[i].IsActiveAndEnabled && _open[i].GameObject.Exists) return true;
            return false;
        }
    }

    /// <summary>The open layers, oldest first.</summary>
    public IEnumerable<OverlayLayer> Layers
    {
        get
        {
            foreach (var l in _open)
                if (l.IsActiveAndEnabled && l.GameObject.Exists) yield return l;
        }
    }

    /// <summary>
    /// A new card root: a layer above everything with a shade over the whole window that takes every click.
    /// Children added to it are the card; destroying it closes the card. A card outlives a scene load.
    /// </summary>
    public static SceneObject Open(EngineContext engine, string name, Color shade, Vector2 referenceSize)
    {
        var root = ShadedCanvas(engine, name, FirstSortingOrder, shade, referenceSize);
        root.AddComponent<OverlayLayer>();
        root.DontDestroyOnLoad();
        return root;
    }

    /// <summary>
    /// A screen canvas root with a shade over the whole window that takes every click below it: a layer's root
    /// once an <see cref="OverlayLayer"/> is added (which sets its place in the drawing order).
    /// </summary>
    public static SceneObject ShadedCanvas(EngineContext engine, string name, int sortingOrder, Color shade, Vector2 referenceSize)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = new SceneObject(engine, name);
        var canvas = root.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.Screen;
        canvas.ReferenceSize = referenceSize;
        canvas.SortingOrder = sortingOrder;
        var cover = new SceneObject(engine, "Shade", root.Transform);
        var panel = cover.AddComponent<Panel>();
        panel.Color = shade;
        cover.GetComponent<UiRect>()!.Size = new Vector2(100_000, 100_000);
        return root;
    }

    internal void Push(OverlayLayer layer)
    {
        _open.Remove(layer);
        _open.Add(layer);
        _inputOwner = layer.GameObject;
        // Above the layer beneath: the one opened last is drawn last and hit first.
        var order = FirstSortingOrder + SortingStep * (_open.Count - 1);
        if (_open.Count > 1) order = Math.Max(order, SortingOf(_open[^2]) + SortingStep);
        if (layer.GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = order;
    }

    internal void Remove(OverlayLayer layer) => _open.Remove(layer);

    private static int SortingOf(OverlayLayer layer) => layer.GetComponent<Canvas>()?.SortingOrder ?? FirstSortingOrder;

    /// <summary>The clock step of a frame: game time moves only while no open layer holds it.</summary>
    public void Advance(GameClock clock, float realDelta)
    {
        ArgumentNullException.ThrowIfNull(clock);
        if (!HoldsTime)
        {
            clock.Advance(realDelta);
            return;
        }
        var scale = clock.TimeScale;
        clock.TimeScale = 0;
        clock.Advance(realDelta);
        clock.TimeScale = scale;
    }

    /// <summary>Settles, once a frame after its input is read, which layer that input belongs to.</summary>
    internal void TakeInput() => _inputOwner = Top?.GameObject;

    /// <summary>Whether <paramref name="component"/> reads no input this frame: a layer above its own has it.</summary>
    internal bool Mutes(Component component)
    {
        var owner = _inputOwner;
        if (owner is null) return false;
        if (component is IReadsShortcutKeys) return false;
        var t = component.GameObject.Transform;
        while (t.Parent is not null) t = t.Parent;
        return !ReferenceEquals(t.GameObject, owner);
    }
}
