using Pillfall.Engine.Scenes;

namespace Pillfall.Game.Overlays;

/// <summary>
/// The root of a settings or help overlay, one layer of the engine's overlay stack: game time stands still while
/// it is open, and it alone has the keys while it is on top. Closing destroys it and runs <see cref="Closed"/>.
/// </summary>
public sealed class OverlayPanel : Component
{
    private bool _closed;

    public event Action? Closed;

    public void Close()
    {
        if (!Exists) return;
        SceneObject.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_closed) return;
        _closed = true;
        Closed?.Invoke();
    }
}
