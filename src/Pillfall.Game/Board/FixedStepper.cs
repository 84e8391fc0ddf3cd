using Pillfall.Engine.Timing;
using Pillfall.Game.Replays;

namespace Pillfall.Game.Board;

/// <summary>
/// A clock of 1/60 s steps under the window's frames, however fast those are drawn: the real time not yet stepped,
/// and the frame it started on (that frame's time passed before there was anything to step).
/// </summary>
public sealed class FixedStepper
{
    private float _owed;
    private long _startedAtFrame;

    /// <summary>Starts again from nothing owed, on this frame.</summary>
    public void Restart(GameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _owed = 0;
        _startedAtFrame = clock.FrameCount;
    }

    /// <summary>Forgets the time not yet stepped.</summary>
    public void Clear() => _owed = 0;

    /// <summary>Adds this frame's time, <paramref name="speed"/> times over.</summary>
    public void Accrue(GameClock clock, float speed = 1)
    {
        ArgumentNullException.ThrowIfNull(clock);
        if (clock.FrameCount != _startedAtFrame) _owed += clock.DeltaTime * speed;
    }

    /// <summary>Takes one step's time when a whole step is owed.</summary>
    public bool TakeStep()
    {
        if (_owed < ReplayPlayer.StepSeconds) return false;
        _owed -= ReplayPlayer.StepSeconds;
        return true;
    }
}
