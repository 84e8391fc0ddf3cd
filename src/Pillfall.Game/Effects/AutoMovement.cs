using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tweening;

namespace Pillfall.Game.Effects;

/// <summary>Bobs its object up by <see cref="distant"/> world units and back, once a second each way, for ever.</summary>
public sealed class AutoMovement : Component
{
    public float distant = 20f;

    private float? _restY;

    protected override void Start() => Bob();

    // The bob is this component's own: it stops while hidden and starts again from rest when shown.
    protected override void OnEnable()
    {
        if (_restY is not null) Bob();
    }

    private void Bob()
    {
        var p = Transform.Position;
        _restY ??= p.Y;
        Transform.Position = p with { Y = _restY.Value };
        Transform.TweenPositionY(_restY.Value + distant, 1f).SetEase(Ease.Linear).PingPong().OwnedBy(this);
    }
}
