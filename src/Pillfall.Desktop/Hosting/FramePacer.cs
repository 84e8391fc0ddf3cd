using Raylib_cs;

namespace Pillfall.Desktop.Hosting;

/// <summary>
/// Frame pacing, as Raylib's own end of frame does it: the time from one frame's end to the next, waited out to the
/// target rate. The renderer does not always swap (it may show only changed boxes), so no swap can pace the frames.
/// </summary>
public sealed class FramePacer
{
    private double _lastFrameEnd;

    /// <summary>Frames a second <see cref="WaitForNextFrame"/> waits for; 0 for as many as can be drawn.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Seconds from the end of the frame before the last one to the end of the last.</summary>
    public float FrameSeconds { get; private set; }

    /// <summary>As a frame begins to draw: the first one's start is where pacing counts from; later calls change nothing.</summary>
    public void FrameBegun()
    {
        if (_lastFrameEnd == 0) _lastFrameEnd = Raylib.GetTime();
    }

    /// <summary>After a frame is presented: waits out what is left of its share of a second, and notes how long it took.</summary>
    public void WaitForNextFrame()
    {
        var now = Raylib.GetTime();
        if (TargetFrameRate > 0)
        {
            var left = 1.0 / TargetFrameRate - (now - _lastFrameEnd);
            if (left > 0)
            {
                Raylib.WaitTime(left);
                now = Raylib.GetTime();
            }
        }
        FrameSeconds = (float)(now - _lastFrameEnd);
        _lastFrameEnd = now;
    }
}
