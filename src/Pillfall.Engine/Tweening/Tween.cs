using System.Numerics;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Timing;

namespace Pillfall.Engine.Tweening;

/// <summary>
/// Moves one property of a transform from where it stands to a target over game time. The start value is
/// read on the first update, so a tween made in Start begins from the value the object has then.
/// It ends with its target object, and, once <see cref="OwnedBy"/> names a component, also when that
/// component is disabled or destroyed (a screen that hides stops its own animations).
/// </summary>
public sealed class Tween
{
    private readonly TweenProperty _property;
    private Vector3 _from;
    private readonly Vector3 _to;
    private bool _begun;
    private float _elapsed;
    private Ease _ease = Ease.Linear;
    private bool _pingPong;
    private bool _forward = true;
    private Action? _onComplete;

    internal Tween(Transform target, TweenProperty property, Vector3 to, float duration)
    {
        Target = target;
        _property = property;
        _to = to;
        Duration = Math.Max(0, duration);
    }

    public Transform Target { get; }
    public Component? Owner { get; private set; }
    public float Duration { get; }
    public RoutineStatus Status { get; private set; } = RoutineStatus.Running;
    public bool IsRunning => Status == RoutineStatus.Running;

    public Tween SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>Loops for ever, each loop running back the way it came.</summary>
    public Tween PingPong()
    {
        _pingPong = true;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Ties the tween to a component: it ends when that component is disabled or destroyed.</summary>
    public Tween OwnedBy(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Owner = owner;
        if (!owner.IsActiveAndEnabled) Kill();
        return this;
    }

    public void Kill()
    {
        if (Status == RoutineStatus.Running) Status = RoutineStatus.Cancelled;
    }

    internal void Advance(float dt)
    {
        if (!IsRunning) return;
        if (!Target.GameObject.Exists || Owner is { IsActiveAndEnabled: false })
        {
            Status = RoutineStatus.Cancelled;
            return;
        }
        if (!_begun)
        {
            _begun = true;
            _from = Read();
        }
        _elapsed += dt;
        if (Duration <= 0)
        {
            Write(_to);
            Finish();
            return;
        }
        while (_elapsed >= Duration)
        {
            if (!_pingPong)
            {
                Write(_to);
                Finish();
                return;
            }
            _elapsed -= Duration;
            _forward = !_forward;
        }
        var t = EaseFunctions.Apply(_ease, _elapsed / Duration);
        var value = _forward ? Vector3.Lerp(_from, _to, t) : Vector3.Lerp(_to, _from, t);
        Write(value);
    }

    private void Finish()
    {
        Status = RoutineStatus.Done;
        _onComplete?.Invoke();
    }

    private Vector3 Read() => _property switch
    {
        TweenProperty.LocalScale => Target.LocalScale,
        TweenProperty.Position => Target.Position,
        TweenProperty.PositionY => new Vector3(0, Target.Position.Y, 0),
        _ => Target.LocalPosition,
    };

    private void Write(Vector3 v)
    {
        switch (_property)
        {
            case TweenProperty.LocalScale: Target.LocalScale = v; break;
            case TweenProperty.Position: Target.Position = v; break;
            case TweenProperty.PositionY: Target.Position = Target.Position with { Y = v.Y }; break;
            default: Target.LocalPosition = v; break;
        }
    }
}
