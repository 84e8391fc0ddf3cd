using Pillfall.Engine.Scenes;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Board;

/// <summary>
/// Tells one listener when the UI it spans changes size, which on the desktop is whenever the window is
/// resized or maximised. It hears of it from the engine's screen size, so the listener re-lays out before
/// the next pointer event or drawing sees the new size.
/// </summary>
public sealed class ResizeListener : Component
{
    public interface UiResizedListener
    {
        void OnUiResized();
    }

    public UiResizedListener? listener;

    private Action<int, int>? _onResized;

    /// <summary>Replaces the one listener.</summary>
    public void AddListener(UiResizedListener newListener) => listener = newListener;

    protected override void OnEnable()
    {
        _onResized ??= (_, _) => Notify();
        Engine.Screen.Resized += _onResized;
    }

    protected override void OnDisable()
    {
        if (_onResized is not null) Engine.Screen.Resized -= _onResized;
    }

    private void Notify()
    {
        // A listener whose object went with its scene has nothing left to lay out.
        if (listener is null || listener is Component { Exists: false }) return;
        // The notice comes from the window between frames, outside the engine's guard for game code.
        try { listener.OnUiResized(); }
        catch (Exception ex) { Engine.ReportError(ex, $"{listener.GetType().Name}.OnUiResized"); }
    }
}
