using Pillfall.Engine.Diagnostics;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Replays;

/// <summary>
/// What a round played on the board records for its replay: its steps and moves, the presses of frames that ran no
/// step (owed to the next one), the tail after its end, and the replay kept in the data folder once.
/// </summary>
public sealed class RoundRecorder(Func<string?> dataPath)
{
    /// <summary>Steps a replay goes on after the round's end: the end panel's delay, so the clock's last step is in.</summary>
    public const int StepsAfterEnd = (int)(GameScreenController.EndPanelDelay / ReplayPlayer.StepSeconds);

    private RoundInput _presses;
    private bool _kept;
    private int _endedAtStep = -1;
    private bool _keepEnded;

    /// <summary>What the player has done in this round so far, step by step: what its replay is made of.</summary>
    public RoundRecording? Recording { get; private set; }

    /// <summary>A round played on from a replay: it is recorded, but never opens a level, stores a best or uploads.</summary>
    public bool IsPractice => Recording?.Header.Practice ?? false;

    /// <summary>The last round's whole recording, once it ended or was left.</summary>
    public RoundRecording? LastRecording { get; private set; }

    /// <summary>Where the last round's replay was kept (null when it was not).</summary>
    public string? LastReplayPath { get; private set; }

    /// <summary>A new round, recorded from its start.</summary>
    public void Begin(RoundRecording recording)
    {
        Recording = recording;
        LastReplayPath = null;
        _kept = false;
        _endedAtStep = -1;
        _presses = RoundInput.None;
    }

    /// <summary>A replay is shown: nothing is recorded.</summary>
    public void Stop()
    {
        Recording = null;
        _kept = true;
    }

    /// <summary>A replay played on: recorded from here with what it already holds.</summary>
    public void PlayOn(RoundRecording recording)
    {
        Recording = recording;
        _kept = false;
        _presses = RoundInput.None;
    }

    /// <summary>This frame's keys with the presses owed from frames that ran no step.</summary>
    public RoundInput Input(RoundInput keys) => ReplayInput.Or(_presses, keys);

    /// <summary>The frame is done: its presses are owed to the next step when it ran none.</summary>
    public void EndFrame(bool stepped, RoundInput keys) =>
        _presses = stepped ? RoundInput.None : ReplayInput.Or(_presses, ReplayInput.PressesOnly(keys));

    public void AddMove(ReplayMove move)
    {
        if (!_kept) Recording?.AddMove(move);
    }

    /// <summary>One step's input; past the longest round a replay file holds, the recording stops: the replay ends there.</summary>
    public void AddStep(RoundInput input)
    {
        if (!_kept && Recording is { Steps: < ReplayCodec.MaxSteps } recording) recording.AddStep(input);
    }

    /// <summary>After a step: once the tail after the round's end is in, the replay is kept.</summary>
    public void Stepped(Round round)
    {
        if (_endedAtStep >= 0 && Recording is { } r && r.Steps >= _endedAtStep + StepsAfterEnd) Keep(round, _keepEnded);
    }

    /// <summary>The round ended: the recording goes on for the end panel's delay (the clock's last step falls in it), then is kept.</summary>
    public void End(bool keep)
    {
        if (Recording is null || _endedAtStep >= 0) return;
        _endedAtStep = Recording.Steps;
        _keepEnded = keep;
    }

    /// <summary>The round is left (or over and done with): its replay is kept, as "left" before its end.</summary>
    public void Leave(Round round) => Keep(round, _keepEnded && round.Ended);

    // The round's replay goes to the data folder once, when it ends or is left; a failed write costs only the replay.
    private void Keep(Round round, bool keep)
    {
        if (_kept || Recording is not { } recording || recording.Steps == 0) return;
        _kept = true;
        recording.Finish();
        LastRecording = recording;
        if (dataPath() is not { } data) return;
        try
        {
            LastReplayPath = new ReplayStore(data).Save(recording, ReplayStore.Of(recording.Header, round, DateTime.UtcNow, keep));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The round's replay could not be kept: " + ex.Message);
        }
    }
}
