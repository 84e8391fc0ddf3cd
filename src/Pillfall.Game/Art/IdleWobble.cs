using System.Numerics;
using Pillfall.Engine.Scenes;

namespace Pillfall.Game.Art;

/// <summary>
/// A gentle squash and stretch, so a virus looks alive. Each starts at its own phase (from its cell) so
/// a board of them never pulses in step.
/// </summary>
public sealed class IdleWobble : Component
{
    public float amount = 0.05f;
    public float period = 1.6f;

    private float _phase;

    protected override void Start()
    {
        var p = Transform.Position;
        _phase = (p.X * 0.37f + p.Y * 0.61f) % 1f * MathF.Tau;
    }

    protected override void Update()
    {
        var s = MathF.Sin(Engine.Clock.Time / period * MathF.Tau + _phase) * amount;
        Transform.LocalScale = new Vector3(1 + s, 1 - s, 1);
    }
}
