using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.Timing;

/// <summary>
/// A waiting routine started on a component. It steps once per frame at most, after the per-frame hooks,
/// and ends when its body finishes, when it is stopped, or when its component is disabled or destroyed.
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> _body;
    private Wait _wait;
    private float _wakeAt;
    private long _wakeFrame;
    private long _steppedFrame = -1;

    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        _body = body;
    }

    public Component Owner { get; }
    public RoutineStatus Status { get; private set; } = RoutineStatus.Running;
    public bool IsRunning => Status == RoutineStatus.Running;

    public void Stop()
    {
        if (Status != RoutineStatus.Running) return;
        Status = RoutineStatus.Cancelled;
        _body.Dispose();
    }

    /// <summary>Runs the body up to its next wait.</summary>
    internal void Step(GameClock clock)
    {
        if (Status != RoutineStatus.Running) return;
        _steppedFrame = clock.FrameCount;
        bool more;
        try
        {
            more = _body.MoveNext();
        }
        catch
        {
            Status = RoutineStatus.Cancelled;
            throw;
        }
        if (Status != RoutineStatus.Running) return; // stopped itself from inside
        if (!more)
        {
            Status = RoutineStatus.Done;
            return;
        }
        _wait = _body.Current;
        _wakeAt = clock.Time + _wait.SecondsValue;
        _wakeFrame = clock.FrameCount + Math.Max(1, _wait.FramesValue);
    }

    // A routine steps at most once per frame, so one started during a frame waits for the next.
    internal bool IsReady(GameClock clock) => clock.FrameCount > _steppedFrame && _wait.Kind switch
    {
        WaitKind.Seconds => clock.Time >= _wakeAt,
        WaitKind.Frames => clock.FrameCount >= _wakeFrame,
        WaitKind.Request => _wait.Request!.IsDone,
        WaitKind.Until => _wait.Condition!(),
        _ => true,
    };
}
