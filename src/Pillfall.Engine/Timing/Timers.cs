using System.Globalization;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.Timing;

/// <summary>
/// One-shot delays on game time. A timer with an owner ends when that component is disabled or
/// destroyed, so a late callback never reaches a hidden or destroyed screen.
/// </summary>
public sealed class Timers
{
    private readonly List<TimerHandle> _pending = new();
    private readonly List<TimerHandle> _due = new();
    private readonly GameClock _clock;

    public Timers(GameClock clock, DebugLog? log = null)
    {
        _clock = clock;
        Log = log;
    }

    public int Count => _pending.Count;

    /// <summary>Where warnings about odd delays go; without one, the current host's log.</summary>
    public DebugLog? Log { get; set; }

    /// <summary>Where a timer action's failure goes; without one it propagates.</summary>
    public Action<Exception, string>? OnError { get; set; }

    /// <summary>
    /// Runs <paramref name="action"/> once, <paramref name="seconds"/> of game time from now. A delay that is
    /// not a number or below 0 is a slip in the caller's sums: it fires at the next timer pass, with a warning.
    /// An infinite delay could never come due, so it is refused with a warning (the handle comes back cancelled).
    /// A timer whose owner is not active and enabled never runs, as a routine started there never runs.
    /// </summary>
    public TimerHandle After(float seconds, Action action, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (float.IsPositiveInfinity(seconds))
        {
            Warn("a timer of infinite delay was refused; it would never fire", owner);
            return Refused(action, owner);
        }
        if (float.IsNaN(seconds) || seconds < 0)
        {
            Warn($"a timer delay of {seconds.ToString(CultureInfo.InvariantCulture)} s fires at the next timer pass", owner);
            seconds = 0;
        }
        if (owner is not null && !owner.IsActiveAndEnabled) return Refused(action, owner);
        var t = new TimerHandle(_clock.Time + seconds, action, owner);
        _pending.Add(t);
        return t;
    }

    /// <summary>Runs an action after a delay on the current host's timer service.</summary>
    public static TimerHandle Delay(float seconds, Action action, Component? owner = null) =>
        EngineContext.Current.Timers.After(seconds, action, owner);

    /// <summary>Ends the timers of a component that was disabled or destroyed.</summary>
    internal void StopOwnedBy(Component owner)
    {
        foreach (var t in _pending)
            if (ReferenceEquals(t.Owner, owner)) t.Cancel();
    }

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
            // An earlier timer of this frame may have destroyed or disabled this one's owner.
            if (OwnerGone(t)) { t.Status = RoutineStatus.Cancelled; continue; }
            t.Status = RoutineStatus.Done;
            try { t.Action(); }
            catch (Exception ex) when (OnError is not null) { OnError(ex, "a timer"); }
        }
        _pending.RemoveAll(static t => !t.IsPending);
    }

    private static TimerHandle Refused(Action action, Component? owner) =>
        new(float.PositiveInfinity, action, owner) { Status = RoutineStatus.Cancelled };

    private void Warn(string message, Component? owner)
    {
        var log = Log ?? EngineContext.CurrentOrNull?.Log;
        var who = owner is { Exists: true } ? $" ({owner.GetType().Name} on '{owner.GameObject.Name}')" : "";
        log?.Write(LogLevel.Warning, message + who);
    }

    private static bool OwnerGone(TimerHandle t) => t.Owner is not null && !t.Owner.IsActiveAndEnabled;
}
