using Pillfall.Engine.Net;

namespace Pillfall.Engine.Timing;

/// <summary>What a routine waits for before its next step. A value, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    // One slot for whatever the wait refers to (request, condition, routine or body): the kind says which.
    private readonly object? _target;

    private Wait(WaitKind kind, float seconds = 0, int frames = 0, object? target = null)
    {
        Kind = kind;
        SecondsValue = seconds;
        FramesValue = frames;
        _target = target;
    }

    public WaitKind Kind { get; }
    public float SecondsValue { get; }
    public int FramesValue { get; }
    public WebRequest? Request => _target as WebRequest;
    public Func<bool>? Condition => _target as Func<bool>;
    public Routine? Routine => _target as Routine;
    public IEnumerator<Wait>? Body => _target as IEnumerator<Wait>;

    public static Wait NextFrame => default;

    /// <summary>Seconds of game time: frozen while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds: seconds);

    public static Wait Frames(int frames) => new(WaitKind.Frames, frames: frames);

    /// <summary>Until the request has its answer (or failed).</summary>
    public static Wait For(WebRequest request) => new(WaitKind.Request, target: request ?? throw new ArgumentNullException(nameof(request)));

    /// <summary>Until another routine has ended, however it ended (its <see cref="Timing.Routine.Status"/> says how).</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, target: routine ?? throw new ArgumentNullException(nameof(routine)));

    /// <summary>
    /// Runs a routine body inside this one, at once and up to its end; this routine goes on right after it,
    /// in the same step when the body never waits. It belongs to the same owner and fails with it.
    /// </summary>
    public static Wait For(IEnumerator<Wait> body) => new(WaitKind.Body, target: body ?? throw new ArgumentNullException(nameof(body)));

    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, target: condition ?? throw new ArgumentNullException(nameof(condition)));
}
