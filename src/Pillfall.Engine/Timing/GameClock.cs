namespace Pillfall.Engine.Timing;

/// <summary>
/// Game time for one host. Real time is what the host measured; game time is real time times the time
/// scale, so a scale of 0 freezes everything that runs on game time (routines, timers, tweens, ticks).
/// </summary>
public sealed class GameClock
{
    /// <summary>A stall (debugger, window drag) must not turn into one huge simulation step.</summary>
    public const float MaxRealDelta = 0.1f;

    private float _timeScale = 1f;

    public float Time { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public long FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Advances one frame by the real time that passed since the last one.</summary>
    public void Advance(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        RealtimeSinceStartup += realDelta;
        UnscaledDeltaTime = Math.Min(realDelta, MaxRealDelta);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
