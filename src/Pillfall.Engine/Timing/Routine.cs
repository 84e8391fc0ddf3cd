using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.Timing;

/// <summary>
/// A waiting routine started on a component. It steps once per frame at most, after the per-frame hooks,
/// and ends when its body finishes (Done), when it is stopped or its component is disabled or destroyed
/// (Cancelled), or when its body throws (Failed, with <see cref="Error"/>; the host logs it).
/// </summary>
public sealed class Routine
{
    // Bodies nested with Wait.For(body) deeper than this are a body that yields itself, not a design.
    private const int MaxNesting = 64;

    private IEnumerator<Wait> _body;
    private Stack<IEnumerator<Wait>>? _outer;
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

    /// <summary>What the body threw, when it failed.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Where the host's log says a failure happened.</summary>
    internal string Where => $"a routine of {Owner.GetType().Name} on '{Owner.GameObject.Name}'";

    public void Stop()
    {
        if (Status != RoutineStatus.Running) return;
        Status = RoutineStatus.Cancelled;
        DisposeBodies();
    }

    /// <summary>Runs the body up to its next wait. A body that throws ends the routine as failed and the exception goes on to the caller.</summary>
    internal void Step(GameClock clock)
    {
        if (Status != RoutineStatus.Running) return;
        _steppedFrame = clock.FrameCount;
        try
        {
            while (true)
            {
                var more = _body.MoveNext();
                if (Status != RoutineStatus.Running) return; // stopped itself from inside
                if (!more)
                {
                    if (_outer is not { Count: > 0 })
                    {
                        Status = RoutineStatus.Done;
                        return;
                    }
                    _body.Dispose();
                    _body = _outer.Pop();
                    continue;
                }
                var wait = _body.Current;
                if (wait.Kind == WaitKind.Body)
                {
                    _outer ??= new Stack<IEnumerator<Wait>>();
                    if (_outer.Count >= MaxNesting) throw new InvalidOperationException($"routine bodies nested more than {MaxNesting} deep");
                    _outer.Push(_body);
                    _body = wait.Body!;
                    continue;
                }
                if (wait.Kind == WaitKind.Routine && ReferenceEquals(wait.Routine, this))
                    throw new InvalidOperationException("a routine cannot wait for itself");
                _wait = wait;
                _wakeAt = clock.Time + wait.SecondsValue;
                _wakeFrame = clock.FrameCount + Math.Max(1, wait.FramesValue);
                return;
            }
        }
        catch (Exception ex)
        {
            Status = RoutineStatus.Failed;
            Error = ex;
            DisposeBodies();
            throw;
        }
    }

    private void DisposeBodies()
    {
        // Innermost first, so each body's finally blocks run in the order a normal exit would run them.
        try
        {
            _body.Dispose();
            while (_outer is { Count: > 0 }) _outer.Pop().Dispose();
        }
        catch (Exception) when (Status == RoutineStatus.Failed)
        {
            // The first failure is the one worth reporting.
        }
    }

    // A routine steps at most once per frame, so one started during a frame waits for the next.
    internal bool IsReady(GameClock clock) => clock.FrameCount > _steppedFrame && _wait.Kind switch
    {
        WaitKind.Seconds => clock.Time >= _wakeAt,
        WaitKind.Frames => clock.FrameCount >= _wakeFrame,
        WaitKind.Request => _wait.Request!.IsDone,
        WaitKind.Until => _wait.Condition!(),
        WaitKind.Routine => !_wait.Routine!.IsRunning,
        _ => true,
    };
}
