using Pillfall.Engine.Platform;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Replays;

/// <summary>
/// Runs a recorded round from its start, step by step, with no scene: the same <see cref="Round"/>, generator and
/// inputs as when it was played, so it reaches the same states. <see cref="StepsDone"/> is where it stands: after
/// that many steps, before the moves that came before the next one.
/// </summary>
public sealed class ReplayPlayer
{
    /// <summary>The round's simulation step: 1/60 s whatever the window's frame rate.</summary>
    public const float StepSeconds = 1f / 60f;

    private readonly RoundRecording _recording;
    private int _entry;
    private int _inRun;

    public ReplayPlayer(RoundRecording recording)
    {
        _recording = recording ?? throw new ArgumentNullException(nameof(recording));
        Round = NewRound(recording.Header);
        Round.Begin(recording.Header.ClockStart);
    }

    public RoundRecording Recording => _recording;
    public Round Round { get; }
    public int StepsDone { get; private set; }
    public int TotalSteps => _recording.Steps;
    public bool AtEnd => StepsDone >= TotalSteps;

    /// <summary>The round a header describes, before its first set-up step.</summary>
    public static Round NewRound(ReplayHeader h) =>
        new(new EngineRandom(h.Seed), h.VirusLevel, h.Difficulty, h.Width, h.Height, h.VirusColors, h.HalfColors, h.StartScore)
        {
            TickRateMillis = h.TickRateMillis,
        };

    /// <summary>
    /// The next step, with the moves made before it; the round's events of both stay in its <see cref="Round.Events"/>
    /// for the caller. False at the end (the moves after the last step are made then, once).
    /// </summary>
    public bool StepOnce()
    {
        Span<ReplayMove> moves = stackalloc ReplayMove[RoundRecording.MovesPerEntry];
        var entries = _recording.Entries;
        while (_entry < entries.Count)
        {
            var e = entries[_entry];
            var n = RoundRecording.MovesOf(e.Value, moves);
            foreach (var m in moves[..n]) ReplayInput.Apply(Round, m);
            if (++_inRun >= e.Run)
            {
                _entry++;
                _inRun = 0;
            }
            if ((e.Value & RoundRecording.NoStep) != 0) continue;
            Round.Advance(ReplayInput.Unpack((int)(e.Value & ((1u << ReplayInput.Bits) - 1))), StepSeconds);
            StepsDone++;
            return true;
        }
        return false;
    }

    /// <summary>Runs up to step <paramref name="steps"/> (forwards only), forgetting the events on the way.</summary>
    public void RunTo(int steps)
    {
        while (StepsDone < steps && StepOnce()) Round.ClearEvents();
        Round.ClearEvents();
    }

    /// <summary>Runs the whole recording.</summary>
    public void RunToEnd()
    {
        while (StepOnce()) Round.ClearEvents();
        Round.ClearEvents();
    }
}
