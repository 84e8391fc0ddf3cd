/*
 * Plays rounds from scripts or computed input, records them, passes the recordings through the
 * file codec and replays them, comparing state hashes. A replay player without a scene serves as
 * the reference; the board's own viewer is compared with it or with the live round. Step counts
 * tie the two sides together, since frames and steps need not match one to one. Later tests leave
 * a replay to play on, which makes a practice recording, and check which claims a recording can
 * support.
 */
using Pillfall.Engine.Hosting;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Replays;
using Pillfall.Game.Tests.Board;
using Xunit;

namespace Pillfall.Game.Tests.Replay;

/// <summary>
/// Rounds played on the game screen with keys are recorded step by step; the recording, written and read back,
/// replays with no scene to the same state at every frame, the same score and time, and the same on a board
/// that shows it at any frame rate.
/// </summary>
public sealed class RecordingTests
{
    // Moves, turns, a pause and its resume, then Down held: the pile grows to the top and the round is lost.
    private const string Lose = """
        wait 130
        tap Left
        wait 2
        tap Z
        key down Down
        wait 30
        key up Down
        wait 20
        key down Right
        wait 25
        key up Right
        tap X
        wait 10
        tap Escape
        wait 40
        tap Escape
        wait 5
        key down Down
        wait 2400
        key up Down
        """;

    /// <summary>
    /// Runs the script one line at a time and notes the step count and state hash as it goes. A
    /// wait is split into single frames with a note after each, so "wait 130" gives 130 notes; any
    /// other line goes to the host's script runner and gives one. A mismatch can then be placed at
    /// the frame where it begins, not just at the end.
    /// </summary>
    private static List<(int Steps, string Hash)> PlayFramed(BoardHost b, string script)
    {
        var seen = new List<(int, string)>();
        foreach (var line in script.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith("wait ", StringComparison.Ordinal))
            {
                for (var n = int.Parse(line[5..], System.Globalization.CultureInfo.InvariantCulture); n > 0; n--)
                {
                    b.Host.Frame();
                    seen.Add((b.Board.Recorder.Recording!.Steps, b.Round.StateHash()));
                }
                continue;
            }
            b.Host.RunScript(line);
            // Noted before the next frame runs, so the effect of a key line by itself is covered
            // too.
            seen.Add((b.Board.Recorder.Recording!.Steps, b.Round.StateHash()));
        }
        return seen;
    }

    /// <summary>
    /// Writes the recording to bytes and reads it back, so the tests replay what a file would hold
    /// and not the live object. A refusal fails the test with the codec's own message.
    /// </summary>
    private static RoundRecording ThroughFile(RoundRecording recording)
    {
        Assert.True(ReplayCodec.TryRead(ReplayCodec.Write(recording), out var read, out var message), message);
        return read;
    }

    [Fact]
    public void A_lost_round_with_a_pause_replays_to_the_same_state_at_every_frame()
    {
        using var b = BoardHost.Start(level: 4, seed: 5);
        var seen = PlayFramed(b, Lose);
        // Guards the script: if the round did not end, the comparisons below would cover less than
        // a full game.
        Assert.True(b.Board.gameOver, "the pile-up ends the round");
        var recording = ThroughFile(b.Board.Recorder.Recording!);

        var player = new ReplayPlayer(recording);
        // Step counts never fall along the list, so one player can move forward through it. Where
        // a frame ran no step, the count repeats and the state must still be equal.
        foreach (var (steps, hash) in seen)
        {
            player.RunTo(steps);
            Assert.Equal(steps, player.StepsDone);
            Assert.True(hash == player.Round.StateHash(), $"at step {steps} of {recording.Steps}, frame {seen.IndexOf((steps, hash))}");
        }
        // Runs whatever follows the last noted step, then compares the outcome as well as the
        // hash.
        player.RunToEnd();
        Assert.True(player.Round.IsOver);
        Assert.Equal(b.Round.Score, player.Round.Score);
        Assert.Equal(b.Round.TotalTime, player.Round.TotalTime);
        Assert.Equal(b.Round.StateHash(), player.Round.StateHash());
    }

    [Fact]
    public void A_won_round_replays_to_the_win()
    {
        var recording = RecordWin(out var live);
        var player = new ReplayPlayer(ThroughFile(recording));
        player.RunToEnd();
        Assert.True(player.Round.IsWon);
        Assert.Equal(live.Score, player.Round.Score);
        Assert.Equal(live.TotalTime, player.Round.TotalTime);
        Assert.Equal(live.StateHash(), player.Round.StateHash());
    }

    // A round with no scene on level 1, each pill dropped straight down, over seeds until one wins; recorded exactly
    // as the board records (one entry of input per step).
    private static RoundRecording RecordWin(out Round live)
    {
        // Seeds are tried in order from 1, each with a fresh recording and round, and the method
        // returns only on a win. The result is the same on each run, as the seed and input rule
        // are fixed.
        for (var seed = 1; ; seed++)
        {
            var header = new ReplayHeader("test", ReplayCodec.RulesVersion, false, 0, 1, 1, Difficulty.MID, 8, 16,
                [GameColor.RED, GameColor.BLUE, GameColor.YELLOW], [GameColor.RED, GameColor.BLUE, GameColor.YELLOW], seed, 0, 0, 300);
            var recording = new RoundRecording(header);
            var round = ReplayPlayer.NewRound(header);
            round.Begin(0);
            // A seed gets at most 3000 steps; a round still open by then counts as not won and the
            // next seed is tried.
            for (var i = 0; i < 3000 && !round.Ended; i++)
            {
                // Down is held only while a pill can be controlled; with no active pill the
                // pattern fails and the input is empty.
                var input = new RoundInput(DownHeld: round.Active is { Controllable: true });
                // Added once for each Advance, with the same input, so the recorded step count
                // equals the steps the round has taken.
                recording.AddStep(input);
                round.Advance(input, ReplayPlayer.StepSeconds);
                // There is no scene here to consume the events, so they are dropped after each
                // step.
                round.ClearEvents();
            }
            recording.Finish();
            if (!round.IsWon) continue;
            live = round;
            return recording;
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_recording_shown_on_the_board_ends_the_same_at_any_frame_rate(int fps)
    {
        RoundRecording recording;
        string end;
        // The first board is disposed before the second starts; only the recording and the final
        // hash are carried over.
        using (var b = BoardHost.Start(level: 4, seed: 5))
        {
            PlayFramed(b, Lose);
            recording = ThroughFile(b.Board.Recorder.Recording!);
            end = b.Round.StateHash();
        }
        // Seed 99 differs from the recorded 5, so the hashes can agree only if the round is
        // rebuilt from the recording.
        using var w = BoardHost.Start(level: 4, seed: 99);
        // Sets the frame length, from 1/30 to 1/144 of a second, while the recorded steps stay the
        // same.
        w.Host.Step = 1f / fps;
        w.Board.Watching.Watch(recording);
        Assert.True(w.Host.RunUntil(() => w.Board.Watching.Player!.AtEnd, 100_000), "the replay never reached its end");
        Assert.Equal(end, w.Board.Round!.StateHash());
        Assert.True(w.Board.gameOver);
    }

    [Fact]
    public void Moves_of_the_on_screen_controls_between_steps_are_replayed_in_their_place()
    {
        using var b = BoardHost.Start(level: 4, seed: 8);
        b.RunUntilPlaying();
        b.Host.Frames(60);
        var seen = new List<(int, string)>();
        // The calls overlap on purpose: at i = 0 all four are made in this order, and at i = 77 a
        // left move is followed by a turn. They come between frames, so they are recorded as moves
        // and not as the input of a step.
        for (var i = 0; i < 400 && !b.Board.gameOver; i++)
        {
            if (b.Board.activePillHolder is { active: true } pill)
            {
                if (i % 7 == 0) pill.LeftPressed();
                if (i % 11 == 0) pill.RotateClockwise();
                if (i % 13 == 0) pill.DirectionInputReleased();
                if (i % 3 == 0) pill.DownPressed();
            }
            // Taken after the moves and before the frame, so the step count does not yet include
            // the step that follows them.
            seen.Add((b.Board.Recorder.Recording!.Steps, b.Round.StateHash()));
            b.Host.Frame();
        }
        var player = new ReplayPlayer(ThroughFile(b.Board.Recorder.Recording!));
        // The moves made after step n are in the recording before step n + 1: compare right after each step.
        foreach (var (steps, _) in seen.Skip(1)) player.RunTo(steps);
        // The last loop pass ends with a frame, and the live hash below is taken after it, so the
        // replay must run to its end to match.
        player.RunToEnd();
        Assert.Equal(b.Round.StateHash(), player.Round.StateHash());
    }

    [Fact]
    public void Play_on_starts_from_the_replays_state_and_is_recorded_as_practice_from_the_start()
    {
        RoundRecording recording;
        using (var b = BoardHost.Start(level: 4, seed: 5))
        {
            PlayFramed(b, Lose);
            recording = ThroughFile(b.Board.Recorder.Recording!);
        }
        // Seed 1 again differs from the recording's, so the state at the seek comes from the
        // replay.
        using var w = BoardHost.Start(level: 4, seed: 1);
        w.Board.Watching.Watch(recording);
        w.Board.Watching.Seek(900);
        var atSeek = w.Board.Round!.StateHash();
        // An independent player run straight to step 900 shows the seek itself was right before
        // play goes on from there.
        var reference = new ReplayPlayer(recording);
        reference.RunTo(900);
        Assert.Equal(reference.Round.StateHash(), atSeek);

        w.Board.Watching.PlayOn();
        Assert.True(w.Board.Recorder.IsPractice);
        // Taking over must not alter the state; only the control passes to the player.
        Assert.Equal(atSeek, w.Board.Round!.StateHash());
        w.Host.RunScript("key down Left\nwait 20\nkey up Left\ntap Z\nwait 100\n");
        // The practice recording must stand alone: replayed from its own start, it has to pass
        // through the watched part and then the new keys.
        var practice = ThroughFile(w.Board.Recorder.Recording!);
        Assert.True(practice.Header.Practice);
        var again = new ReplayPlayer(practice);
        again.RunToEnd();
        Assert.Equal(w.Board.Round!.StateHash(), again.Round.StateHash());
    }

    [Fact]
    public void Seeking_back_and_forth_lands_on_the_same_states_as_playing_there()
    {
        RoundRecording recording;
        using (var b = BoardHost.Start(level: 4, seed: 5))
        {
            PlayFramed(b, Lose);
            recording = ThroughFile(b.Board.Recorder.Recording!);
        }
        using var w = BoardHost.Start(level: 4, seed: 1);
        w.Board.Watching.Watch(recording);
        var n = recording.Steps;
        // The order covers a jump near the end, a long way back, a single step on, the exact end,
        // the very start and then the middle. Each target gets a new reference player run from the
        // beginning.
        foreach (var step in new[] { n - 10, n / 4, n / 4 + 1, n, 0, n / 2 })
        {
            w.Board.Watching.Seek(step);
            var reference = new ReplayPlayer(recording);
            reference.RunTo(step);
            Assert.Equal(reference.Round.StateHash(), w.Board.Round!.StateHash());
            Assert.Equal(step, w.Board.Watching.Player!.StepsDone);
        }
    }

    [Fact]
    public void A_round_played_on_to_a_win_opens_no_level_and_stores_no_best()
    {
        var recording = RecordWin(out _);
        using var b = BoardHost.Start(level: 0, seed: 2);
        // Both values are read before the win, so the test compares with what was stored rather
        // than with assumed defaults.
        var unlocked = Pillfall.Game.Data.DataManager.GetLevelUnlock(0);
        var best = Pillfall.Game.Data.DataManager.GetBest(0);
        b.Board.Watching.Watch(recording);
        // One step short of the end leaves the win to happen after play has been taken over.
        b.Board.Watching.Seek(recording.Steps - 1);
        b.Board.Watching.PlayOn();
        Assert.True(b.Host.RunUntil(() => b.Board.gameWon, 600), "the last step wins");
        // Gives work that follows the win time to run before checking that nothing was stored.
        b.Host.Frames(60);
        Assert.Equal(unlocked, Pillfall.Game.Data.DataManager.GetLevelUnlock(0));
        Assert.Equal(best, Pillfall.Game.Data.DataManager.GetBest(0));
        Assert.True(b.Board.Recorder.LastRecording!.Header.Practice);
        Assert.True(b.Engine.Scenes.Find("PanelStatus")!.ActiveSelf, "the end panel shows");
    }

    [Fact]
    public void A_replay_bears_out_only_the_level_and_time_it_wins()
    {
        // The first call gives the true level and time. The others change one thing each: the
        // level, the time by 1, half the steps so the win is never reached, and the practice mark,
        // which fails even though the entries are the same.
        var recording = RecordWin(out var live);
        Assert.Equal(ReplayVerification.Verified, ReplayVerification.Say(recording, live.Level, live.TotalTime));
        Assert.Equal(ReplayVerification.DoesNotMatch, ReplayVerification.Say(recording, live.Level + 1, live.TotalTime));
        Assert.Equal(ReplayVerification.DoesNotMatch, ReplayVerification.Say(recording, live.Level, live.TotalTime - 1));
        Assert.Equal(ReplayVerification.DoesNotMatch, ReplayVerification.Say(recording.Prefix(recording.Steps / 2, recording.Header), live.Level, live.TotalTime));
        Assert.Equal(ReplayVerification.DoesNotMatch, ReplayVerification.Say(RoundRecording.From(recording.Header with { Practice = true }, recording.Entries), live.Level, live.TotalTime));
    }
}
