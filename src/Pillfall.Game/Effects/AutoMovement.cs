using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tweening;

namespace Pillfall.Game.Effects;

/// <summary>Bobs its object up by <see cref="distant"/> world units and back, once a second each way, for ever.</summary>
public sealed class AutoMovement : Component
{
    public float distant = 20f;

    protected override void Start() =>
        Transform.TweenPositionY(Transform.Position.Y + distant, 1f).SetEase(Ease.Linear).PingPong();
}
