using Pillfall.Desktop.Hosting;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// Where the pacer sleeps to: frames a frame's time apart, however late a sleep woke, and a frame that ran past its
/// moment starts the count again from its end rather than hurrying the next ones.
/// </summary>
public class FramePacerTests
{
    private const double Frame = 1.0 / 60;

    [Theory]
    // Drawn in 4 ms: the next frame starts a frame after this one's moment, 12.7 ms on.
    [InlineData(10.0, 10.004, 10.0 + Frame)]
    // Woken 0.3 ms late, then drawn: still a frame after the moment, not after the late wake.
    [InlineData(10.0, 10.0003 + 0.005, 10.0 + Frame)]
    // Drawn in exactly a frame: no wait.
    [InlineData(10.0, 10.0 + Frame, 10.0 + Frame)]
    // Ran 5 ms past its frame: the next starts at once, and the count goes on from there.
    [InlineData(10.0, 10.0 + Frame + 0.005, 10.0 + Frame + 0.005)]
    // A stall of a second: no burst of frames to catch up.
    [InlineData(10.0, 11.0, 11.0)]
    public void The_next_frame_starts_a_frame_after_the_last_ones_moment_or_at_once_when_that_is_past(double moment, double now, double expected) =>
        Assert.Equal(expected, FramePacer.NextMoment(moment, now, Frame), 9);

    [Fact]
    public void Sixty_frames_drawn_in_varying_times_take_one_second()
    {
        var moment = 0.0;
        for (var i = 0; i < 60; i++)
        {
            // The sleep wakes up to a fifth of a millisecond late; the frame then takes 2 to 8 ms.
            var woke = moment + i % 3 * 0.0001;
            moment = FramePacer.NextMoment(moment, woke + 0.002 + i % 7 * 0.001, Frame);
        }
        Assert.Equal(1.0, moment, 9);
    }
}
