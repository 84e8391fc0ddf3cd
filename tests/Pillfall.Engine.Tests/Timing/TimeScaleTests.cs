using System.Numerics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Tests.Support;
using Pillfall.Engine.Timing;
using Pillfall.Engine.Tweening;

namespace Pillfall.Engine.Tests.Timing;

public class TimeScaleTests
{
    /// <summary>A routine on Wait.Seconds, a one-shot timer and a tween, all on game time.</summary>
    private sealed class Rig
    {
        private readonly HeadlessHost _host;
        private readonly Transform _mover;
        private int _ticks;
        private bool _fired;

        public Rig(HeadlessHost host)
        {
            _host = host;
            var probe = new SceneObject("owner").AddComponent<Probe>();
            probe.StartRoutine(Tick());
            probe.After(0.5f, () => _fired = true);
            _mover = new SceneObject("mover").Transform;
            _mover.TweenPosition(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear);
        }

        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                yield return Wait.Seconds(0.25f);
                _ticks++;
            }
        }

        public (float Time, int Ticks, bool Fired, Vector3 Position) State =>
            (_host.Engine.Clock.Time, _ticks, _fired, _mover.Position);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_routines_timers_and_tweens()
    {
        using var host = new HeadlessHost();
        var rig = new Rig(host);
        host.Frames(15);
        var stood = rig.State;

        host.Engine.Clock.TimeScale = 0;
        host.Frames(120);

        Assert.Equal(stood, rig.State);
        Assert.Equal(0f, host.Engine.Clock.DeltaTime);
        Assert.False(stood.Fired);
        Assert.InRange(stood.Position.X, 2.4f, 2.6f);
    }

    [Fact]
    public void Time_scale_one_resumes_everything_exactly_where_it_stood()
    {
        using var paused = new HeadlessHost();
        var pausedRig = new Rig(paused);
        using var straight = new HeadlessHost();
        var straightRig = new Rig(straight);
        paused.Frames(15);
        straight.Frames(15);
        var stood = pausedRig.State;

        paused.Engine.Clock.TimeScale = 0;
        paused.Frames(100);
        paused.Engine.Clock.TimeScale = 1;

        // From here on the paused run must match a run that was never paused, frame for frame.
        for (var i = 0; i < 60; i++)
        {
            paused.Frame();
            straight.Frame();
            Assert.Equal(straightRig.State, pausedRig.State);
        }
        var end = pausedRig.State;
        Assert.True(end.Fired);
        Assert.True(end.Ticks > stood.Ticks);
        Assert.Equal(new Vector3(10, 0, 0), end.Position);
    }

    [Fact]
    public void A_negative_or_missing_time_scale_is_refused()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Clock.TimeScale = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Clock.TimeScale = float.NaN);
        Assert.Equal(1f, host.Engine.Clock.TimeScale);
    }

    [Theory]
    [InlineData(0.05f, 0.05f)]
    [InlineData(5f, 0.1f)]
    public void A_stalled_frame_advances_game_time_by_at_most_a_tenth_of_a_second(float realDelta, float expected)
    {
        using var host = new HeadlessHost();
        host.Step = realDelta;
        host.Frame();
        Assert.Equal(expected, host.Engine.Clock.Time);
    }
}
