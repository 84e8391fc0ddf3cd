using System.Numerics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tweening;

namespace Pillfall.Game.Effects;

/// <summary>Pulses its object's size for ever, there and back.</summary>
public sealed class AutoScale : Component
{
    public float scaleTo = 0.9f;
    public float deltaTime = 2f;

    private Vector3? _restScale;

    protected override void Start() => Pulse();

    // The pulse is this component's own: it stops while hidden and starts again from rest when shown.
    protected override void OnEnable()
    {
        if (_restScale is not null) Pulse();
    }

    private void Pulse()
    {
        _restScale ??= Transform.LocalScale;
        Transform.LocalScale = _restScale.Value;
        Transform.TweenScale(new Vector3(scaleTo, scaleTo, 1), deltaTime).SetEase(Ease.Linear).PingPong().OwnedBy(this);
    }
}
