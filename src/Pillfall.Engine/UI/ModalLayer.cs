using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Timing;

namespace Pillfall.Engine.UI;

/// <summary>
/// Full-window cards that cover the game (a house ad, say). While one is open, game time stands still
/// without touching the time scale the game set, no key or typed text reaches the scene, and the card's
/// shade is above every other canvas, so the pointer reaches only the card. A card is a persistent root:
/// it outlives the scene load that may have been asked for in the frame it opened.
/// </summary>
public sealed class ModalLayer
{
    /// <summary>Above every canvas a scene or a dialog uses.</summary>
    public const int SortingOrder = 30_000;

    private readonly List<Modal> _open = new();
    private readonly PointerOnly _pointerOnly = new();

    public bool IsOpen
    {
        get
        {
            for (var i = 0; i < _open.Count; i++)
                if (_open[i].IsActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary>
    /// A new card root: a screen canvas above everything with a shade over the whole window that takes
    /// every click. Children added to it are the card; destroying it closes the card.
    /// </summary>
    public static SceneObject Open(EngineContext engine, string name, Color shade, Vector2 referenceSize)
    {
        var root = ShadedCanvas(engine, name, SortingOrder, shade, referenceSize);
        root.AddComponent<Modal>();
        root.DontDestroyOnLoad();
        return root;
    }

    /// <summary>
    /// A screen canvas root at <paramref name="sortingOrder"/> with a shade over the whole window that takes
    /// every click below it: a card's root, or an overlay's that belongs to its scene.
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

    internal void Add(Modal modal)
    {
        if (!_open.Contains(modal)) _open.Add(modal);
    }

    internal void Remove(Modal modal) => _open.Remove(modal);

    /// <summary>The clock step of a frame: game time moves only while no card is open.</summary>
    public void Advance(GameClock clock, float realDelta)
    {
        ArgumentNullException.ThrowIfNull(clock);
        if (!IsOpen)
        {
            clock.Advance(realDelta);
            return;
        }
        var scale = clock.TimeScale;
        clock.TimeScale = 0;
        clock.Advance(realDelta);
        clock.TimeScale = scale;
    }

    /// <summary>What the scene reads this frame: the device, or only its pointer while a card is open.</summary>
    public IInputSource SceneInput(IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!IsOpen) return source;
        _pointerOnly.Source = source;
        return _pointerOnly;
    }

    // Keys and pad buttons held before the card opened read as released, so the scene sees their release and
    // nothing more; a key pressed and let go between two frames counts as a key too, and the stick reads centred.
    private sealed class PointerOnly : IInputSource
    {
        public IInputSource? Source;

        public void Poll(InputSnapshot into)
        {
            Source!.Poll(into);
            into.HeldKeys.Clear();
            into.PressedKeys.Clear();
            into.TypedChars.Clear();
            into.HeldPadButtons.Clear();
            Array.Clear(into.PadAxes);
        }
    }
}
