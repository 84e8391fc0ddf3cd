using Pillfall.Engine.Scenes;

namespace Pillfall.Game.Overlays;

/// <summary>
/// The root of an overlay: while it is there game time stands still (as it was before is put back when it goes)
/// and <see cref="Overlay.IsOpen"/> is true. Closing destroys it and runs <see cref="Closed"/>.
/// </summary>
public sealed class OverlayPanel : Component
{
    private float _timeScaleBefore = 1;
    private bool _counted;

    public event Action? Closed;

    protected override void Awake()
    {
        _timeScaleBefore = Engine.Clock.TimeScale;
        Engine.Clock.TimeScale = 0;
        Engine.Local<OverlayState>().Open++;
        _counted = true;
    }

    public void Close()
    {
        if (!Exists) return;
        SceneObject.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (!_counted) return;
        _counted = false;
        Engine.Local<OverlayState>().Open--;
        // A pause panel opened under the overlay keeps time still; otherwise time runs as it did.
        Engine.Clock.TimeScale = _timeScaleBefore;
        Closed?.Invoke();
    }
}
