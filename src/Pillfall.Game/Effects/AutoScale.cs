using System.Numerics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tweening;

namespace Pillfall.Game.Effects;

/// <summary>Pulses its object's size for ever, there and back.</summary>
public sealed class AutoScale : Component
{
    public float scaleTo = 0.9f;
    public float deltaTime = 2f;

    protected override void Start() =>
        Transform.TweenScale(new Vector3(scaleTo, scaleTo, 1), deltaTime).SetEase(Ease.Linear).PingPong();
}
