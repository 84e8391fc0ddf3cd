namespace Pillfall.Engine.Timing;

/// <summary>Steps every live routine once per frame, in the order they were started.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _snapshot = new();

    public int Count => _routines.Count;

    /// <summary>Where a routine's failure goes (the routine has already ended as failed); without one it propagates.</summary>
    public Action<Exception, string>? OnError { get; set; }

    internal void Add(Routine routine) => _routines.Add(routine);

    internal void Run(GameClock clock)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        foreach (var r in _snapshot)
        {
            if (!r.IsRunning) continue;
            if (!r.Owner.IsActiveAndEnabled)
            {
                r.Stop();
                continue;
            }
            if (!r.IsReady(clock)) continue;
            try { r.Step(clock); }
            catch (Exception ex) when (OnError is not null) { OnError(ex, r.Where); }
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>Ends the routines of a component that was disabled or destroyed.</summary>
    internal void StopOwnedBy(Scenes.Component owner)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }
}
