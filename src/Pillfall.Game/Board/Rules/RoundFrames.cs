namespace Pillfall.Game.Board.Rules;

/// <summary>
/// A round's own frames: one virus of set-up a frame, then play 2 s after the last, and the play clock's 0.1 s
/// steps, all on the round's time. The board, a replay and a test with no host all drive a round this way.
/// </summary>
internal sealed class RoundFrames
{
    private readonly Round _round;
    private float? _startAt;
    private float _clockDue = float.MaxValue;
    private bool _clockRunning;

    public RoundFrames(Round round) => _round = round;

    public void Begin(float now)
    {
        _round.Now = now;
        SetUp(now);
    }

    // A tick when one is due, the player's controls, then set-up, the play clock and the start, in that order.
    public void Advance(RoundInput input, float dt)
    {
        var round = _round;
        round.Now += dt;
        var now = round.Now;
        round.Tick(now);
        KeyMoves.Apply(round, input, now);
        SetUp(now);
        if (_clockRunning && now >= _clockDue)
        {
            round.AdvanceClock();
            if (round.Running) _clockDue = now + Round.ClockStep;
            else _clockRunning = false;
        }
        if (_startAt is { } at && now >= at)
        {
            _startAt = null;
            round.Start(now);
            _clockRunning = true;
            _clockDue = now + Round.ClockStep;
        }
    }

    // One virus more; when the last is on, play starts 2 s later.
    private void SetUp(float now)
    {
        if (!_round.SetupDone && !_round.SetupStep()) _startAt = now + Round.StartDelay;
    }
}
