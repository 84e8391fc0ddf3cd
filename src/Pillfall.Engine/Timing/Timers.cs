using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.Timing;

/// <summary>
/// One-shot delays on game time. A timer with an owner is dropped when that component's object goes,
/// so a late callback never reaches a destroyed screen.
/// </summary>
public sealed class Timers
{
    private readonly List<TimerHandle> _pending = new();
    private readonly List<TimerHandle> _due = new();
    private readonly GameClock _clock;

    public Timers(GameClock clock) => _clock = clock;

    public int Count => _pending.Count;

    /// <summary>Where a timer action's failure goes; without one it propagates.</summary>
    public Action<Exception, string>? OnError { get; set; }

    public TimerHandle After(float seconds, Action action, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        var t = new TimerHandle(_clock.Time + Math.Max(0, seconds), action, owner);
        _pending.Add(t);
        return t;
    }

    /// <summary>Runs an action after a delay on the current host's timer service.</summary>
    public static TimerHandle Delay(float seconds, Action action, Component? owner = null) =>
        EngineContext.Current.Timers.After(seconds, action, owner);

    internal void Run()
    {
        _due.Clear();
        foreach (var t in _pending)
        {
            if (!t.IsPending) continue;
            if (OwnerGone(t)) { t.Status = RoutineStatus.Cancelled; continue; }
            if (_clock.Time >= t.DueAt) _due.Add(t);
        }
        foreach (var t in _due)
        {
            if (!t.IsPending) continue;
            // An earlier timer of this frame may have destroyed this one's owner.
            if (OwnerGone(t)) { t.Status = RoutineStatus.Cancelled; continue; }
            t.Status = RoutineStatus.Done;
            try { t.Action(); }
            catch (Exception ex) when (OnError is not null) { OnError(ex, "a timer"); }
        }
        _pending.RemoveAll(static t => !t.IsPending);
    }

    private static bool OwnerGone(TimerHandle t) => t.Owner is not null && !t.Owner.Exists;
}
