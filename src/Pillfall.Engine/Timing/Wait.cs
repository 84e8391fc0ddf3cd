using Pillfall.Engine.Net;

namespace Pillfall.Engine.Timing;

/// <summary>What a routine waits for before its next step. A value, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds = 0, int frames = 0, WebRequest? request = null, Func<bool>? until = null)
    {
        Kind = kind;
        SecondsValue = seconds;
        FramesValue = frames;
        Request = request;
        Condition = until;
    }

    public WaitKind Kind { get; }
    public float SecondsValue { get; }
    public int FramesValue { get; }
    public WebRequest? Request { get; }
    public Func<bool>? Condition { get; }

    public static Wait NextFrame => default;

    /// <summary>Seconds of game time: frozen while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds: seconds);

    public static Wait Frames(int frames) => new(WaitKind.Frames, frames: frames);

    /// <summary>Until the request has its answer (or failed).</summary>
    public static Wait For(WebRequest request) => new(WaitKind.Request, request: request ?? throw new ArgumentNullException(nameof(request)));

    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, until: condition ?? throw new ArgumentNullException(nameof(condition)));
}
