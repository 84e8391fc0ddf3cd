using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Timing;

namespace Pillfall.Engine.Tests.Timing;

public class TimerDelayTests
{
    public static TheoryData<string, float, bool, bool> Delays => new()
    {
        // what, delay, fires at the next timer pass, warns
        { "none", 0f, true, false },
        { "not a number", float.NaN, true, true },
        { "below zero", -2.5f, true, true },
        { "minus infinity", float.NegativeInfinity, true, true },
        { "infinite", float.PositiveInfinity, false, true },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void An_odd_delay_fires_at_the_next_pass_or_is_refused_and_says_so(string what, float seconds, bool fires, bool warns)
    {
        using var host = new HeadlessHost();
        host.Frame();
        var fired = 0;

        var timer = host.Engine.Timers.After(seconds, () => fired++);
        host.Frame();
        var afterOne = fired;
        host.Seconds(5);

        Assert.Equal(fires ? 1 : 0, afterOne);
        Assert.Equal(fires ? 1 : 0, fired);
        Assert.Equal(fires ? RoutineStatus.Done : RoutineStatus.Cancelled, timer.Status);
        Assert.Equal(0, host.Engine.Timers.Count);
        var warnings = host.Engine.Log.Entries.Where(e => e.Level == LogLevel.Warning).ToList();
        Assert.True(warns == (warnings.Count == 1), what + ": " + string.Join(" | ", warnings.Select(w => w.Message)));
    }

    [Fact]
    public void A_delay_that_fires_at_the_next_pass_does_so_even_while_time_stands_still()
    {
        using var host = new HeadlessHost();
        host.Engine.Clock.TimeScale = 0;
        var fired = false;

        host.Engine.Timers.After(float.NaN, () => fired = true);
        host.Frame();

        Assert.True(fired);
    }
}
