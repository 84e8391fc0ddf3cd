namespace Pillfall.Engine.Timing;

/// <summary>A one-shot delayed action. Cancelling a fired or cancelled timer does nothing.</summary>
public sealed class TimerHandle
{
    internal TimerHandle(float dueAt, Action action, Scenes.Component? owner)
    {
        DueAt = dueAt;
        Action = action;
        Owner = owner;
    }

    internal float DueAt { get; }
    internal Action Action { get; }
    internal Scenes.Component? Owner { get; }
    public RoutineStatus Status { get; internal set; } = RoutineStatus.Running;
    public bool IsPending => Status == RoutineStatus.Running;

    public void Cancel()
    {
        if (Status == RoutineStatus.Running) Status = RoutineStatus.Cancelled;
    }
}
