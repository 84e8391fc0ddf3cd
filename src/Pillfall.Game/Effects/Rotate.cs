using System.Numerics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Timing;

namespace Pillfall.Game.Effects;

/// <summary>
/// Turns its object steadily: every 1/60 s of game time, <see cref="speed"/> degrees come off the z angle,
/// so a positive speed turns clockwise at 60 × speed degrees a second. The angle is not wrapped.
/// </summary>
public sealed class Rotate : Component
{
    private const float Step = 0.016666668f;

    public float speed;
    public Transform? trans;
    public Vector3 rotation;
    private bool _started;

    protected override void OnEnable()
    {
        // The routine's first turn comes after its first wait, by which time Start has stored the angles.
        StartRoutine(Turn());
    }

    protected override void Start()
    {
        trans = Transform;
        rotation = Transform.LocalEulerAngles;
        _started = true;
    }

    private IEnumerator<Wait> Turn()
    {
        while (true)
        {
            yield return Wait.Seconds(Step);
            if (!_started) continue;
            rotation.Z -= speed;
            (trans ?? Transform).LocalEulerAngles = rotation;
        }
    }
}
