using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Data;

namespace Pillfall.Game.Replays;

/// <summary>
/// A replay watched on the board: its player, speed, pause and seeking, and playing on from it. The board's views
/// follow every step; its fixed step clock runs the replay at its speed, and its recorder takes over on play on.
/// </summary>
public sealed class ReplayWatch(GameManager board, FixedStepper stepper, RoundRecorder recorder)
{
    /// <summary>The replay being watched, or null while a round is played.</summary>
    public ReplayPlayer? Player { get; private set; }

    /// <summary>How fast a replay runs (0.25 to 8); above 2 it is silent.</summary>
    public float Speed { get; set; } = 1;

    public bool Paused { get; set; }

    /// <summary>A seek is under way: the steps on the way make no sound and no effects.</summary>
    public bool Seeking { get; private set; }

    /// <summary>Sounds and effects stay off while a replay runs fast or seeks.</summary>
    public bool Quiet => Seeking || (Player is not null && Speed > 2);

    /// <summary>The end panel's WATCH: the round just played, kept, and shown in the replay viewer.</summary>
    public void WatchLastRound()
    {
        board.LeaveRound();
        if (recorder.LastRecording is { } recording) ReplayFiles.Watch(board.Engine, recording, Scenes.HomeScene.Name);
    }

    /// <summary>Shows a recorded round from its start on the board, its steps taken from the recording.</summary>
    public void Watch(RoundRecording recording)
    {
        ArgumentNullException.ThrowIfNull(recording);
        Player = new ReplayPlayer(recording);
        board.UseRound(Player.Round, recording.Header.VirusLevel);
        recorder.Stop();
        stepper.Restart(board.Engine.Clock);
        board.Screen.ShowBestAtStart(DataManager.GetBest(recording.Header.Mode));
        board.Screen.ShowLevel(recording.Header.VirusLevel, 0);
        ShowHud(Player.Round);
        board.Show();
    }

    /// <summary>
    /// Goes to step <paramref name="step"/>: forwards from here, backwards by playing it again from its start,
    /// silently; the views follow every step on the way.
    /// </summary>
    public void Seek(int step)
    {
        if (Player is not { } replay) return;
        step = Math.Clamp(step, 0, replay.TotalSteps);
        Seeking = true;
        try
        {
            if (step < replay.StepsDone)
            {
                replay = Player = new ReplayPlayer(replay.Recording);
                board.UseRound(replay.Round, replay.Recording.Header.VirusLevel);
                board.Show();
            }
            while (replay.StepsDone < step && replay.StepOnce()) board.Show();
            ShowHud(replay.Round);
        }
        finally
        {
            Seeking = false;
        }
        stepper.Clear();
    }

    /// <summary>The frame's steps at the replay's speed; at its end it pauses.</summary>
    public void Step()
    {
        if (Paused || Player is not { } replay) return;
        stepper.Accrue(board.Engine.Clock, Speed);
        while (Player == replay && stepper.TakeStep())
        {
            if (!replay.StepOnce())
            {
                stepper.Clear();
                Paused = true;
                break;
            }
            board.Show();
        }
    }

    /// <summary>
    /// Play on from here: the replay's round, as it stands, becomes a live one under the player's control; it is
    /// recorded from the round's start (the replay's steps so far, then the player's), marked practice.
    /// </summary>
    public void PlayOn()
    {
        if (Player is not { } replay || replay.Round.Ended) return;
        var header = replay.Recording.Header with { Practice = true, GameVersion = ReplayVersion.Current };
        recorder.PlayOn(replay.Recording.Prefix(replay.StepsDone, header));
        Player = null;
        stepper.Clear();
        Speed = 1;
        Paused = false;
    }

    private void ShowHud(Round round)
    {
        board.Screen.ShowScore(round.Score);
        board.Screen.ShowVirusesLeft(round.VirusesLeft);
        board.Screen.ShowClock(GameScreenController.ClockText(round.TotalTime));
    }
}
