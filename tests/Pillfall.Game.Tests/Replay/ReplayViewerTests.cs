/*
 * Plays a round to its loss, opens it in the viewer by clicking the end panel's button, and drives
 * the viewer with keys, pad and mouse. A shared helper does the opening and returns the board
 * being watched, which the tests use from then on. Positions are compared in steps and states by
 * hash, with a scene-free player or the original end state as the reference. Pausing comes before
 * exact step checks, because a running replay moves on with each frame.
 */
using Pillfall.Engine.Input;
using Pillfall.Engine.UI;
using Pillfall.Game.Board;
using Pillfall.Game.Replays;
using Pillfall.Game.Tests.Board;
using Xunit;

namespace Pillfall.Game.Tests.Replay;

/// <summary>
/// The end panel's WATCH opens the round just played in the viewer on the game screen; its keys pause, step,
/// change speed, restart and play on, and its seek bar goes anywhere, as a player would use them.
/// </summary>
public sealed class ReplayViewerTests
{
    /// <summary>
    /// After the opening wait, Down is held long enough for the pile to reach the top. The tests
    /// rely on the loss, as the end panel and its button appear only then.
    /// </summary>
    private const string Lose = "wait 130\nkey down Down\nwait 2400\nkey up Down\n";

    private static GameManager WatchFromEndPanel(BoardHost b, out string endHash)
    {
        b.Host.RunScript(Lose);
        Assert.True(b.Board.gameOver);
        // Taken before the click, while the host still shows the round that was played.
        endHash = b.Round.StateHash();
        // Clicks the middle of the button's rectangle on screen, so the layout and hit test are
        // exercised as well as the handler.
        var watch = b.Engine.Scenes.Find("ButtonWatch")!.GetComponent<UiRect>()!.ScreenRect.Center;
        b.Host.Input.Click(watch.X, watch.Y);
        b.Host.Frames(5);
        // The board is looked up again after the click instead of assuming it is the one the round
        // was played on; callers must use this one.
        var board = b.Engine.Scenes.FindObjectOfType<GameManager>()!;
        Assert.True(board.Watching.Player is not null, $"viewer {board.GetComponent<ReplayViewer>() is not null} round {board.Round is not null} started {board.Round?.Running} same board {ReferenceEquals(board, b.Board)}, last {b.Board.Recorder.LastRecording is not null}, panel {b.Engine.Scenes.Find("PanelStatus")?.ActiveSelf}, at {watch} log {string.Join(" | ", b.Engine.Log.Lines.TakeLast(5))}");
        Assert.NotNull(b.Engine.Scenes.Find("ReplayBar"));
        return board;
    }

    [Fact]
    public void Watch_on_the_end_panel_shows_the_round_to_its_same_end()
    {
        using var b = BoardHost.Start(level: 4, seed: 5);
        var board = WatchFromEndPanel(b, out var end);
        // The on-screen movement controls must be absent while a replay is shown.
        Assert.Null(b.Engine.Scenes.Find("MovementPanel"));
        Assert.True(b.Host.RunUntil(() => board.Watching.Player!.AtEnd, 100_000));
        Assert.Equal(end, board.Round!.StateHash());
    }

    [Fact]
    public void The_viewers_keys_pause_step_change_speed_restart_and_play_on()
    {
        using var b = BoardHost.Start(level: 4, seed: 5);
        var board = WatchFromEndPanel(b, out _);
        b.Host.Frames(200);
        b.Host.Input.Tap(Key.Space);
        b.Host.Frame();
        Assert.True(board.Watching.Paused);
        // The replay is paused from here, so the count must hold over 30 frames and then change
        // only through the step keys.
        var at = board.Watching.Player!.StepsDone;
        b.Host.Frames(30);
        Assert.Equal(at, board.Watching.Player.StepsDone);

        b.Host.Input.Tap(Key.Right);
        b.Host.Frame();
        Assert.Equal(at + 1, board.Watching.Player.StepsDone);
        // One step forward and two back lead from at + 1 to at - 1.
        Press(b, Key.Left);
        Press(b, Key.Left);
        Assert.Equal(at - 1, board.Watching.Player.StepsDone);

        b.Host.Input.Tap(Key.Up);
        b.Host.Frame();
        Assert.Equal(2f, board.Watching.Speed);
        // One press up gave 2x; two presses down from there give 0.5x.
        Press(b, Key.Down);
        Press(b, Key.Down);
        Assert.Equal(0.5f, board.Watching.Speed);

        b.Host.Input.Tap(Key.PageDown);
        b.Host.Frame();
        Assert.True(board.Watching.Player.StepsDone > at - 1, "the next pill is further on");

        b.Host.Input.Tap(Key.Home);
        b.Host.Frame();
        // One step is allowed, since the frame that handles the key may also play one.
        Assert.True(board.Watching.Player.StepsDone <= 1, $"restart goes to the start, at {board.Watching.Player.StepsDone}");

        // Moves away from the start so that play is taken over in the middle of a round.
        b.Host.Frames(400);
        var hash = board.Round!.StateHash();
        b.Host.Input.Tap(Key.Enter);
        b.Host.Frame();
        // Playing on ends the watching: the player is gone, the movement controls are back and the
        // replay controls are removed.
        Assert.Null(board.Watching.Player);
        Assert.True(board.Recorder.IsPractice);
        Assert.NotNull(b.Engine.Scenes.Find("MovementPanel"));
        Assert.Null(b.Engine.Scenes.Find("ReplayControls"));
        Assert.NotEqual("", hash);
    }

    // A tap and the frame that lets the key go, so the next tap is a new press.
    private static void Press(BoardHost b, Key key)
    {
        b.Host.Input.Tap(key);
        b.Host.Frames(2);
    }

    [Fact]
    public void A_click_on_the_seek_bar_goes_there_and_back()
    {
        using var b = BoardHost.Start(level: 4, seed: 5);
        var board = WatchFromEndPanel(b, out _);
        // The bar's rectangle is read once and used for both clicks, at three quarters and at one
        // quarter of its width.
        var bar = b.Engine.Scenes.Find("ReplaySeek")!.GetComponent<UiRect>()!.ScreenRect;
        var total = board.Watching.Player!.TotalSteps;
        b.Host.Input.Click(bar.X + bar.Width * 0.75f, bar.Center.Y);
        b.Host.Frame();
        // A margin of 5 percent of the round on either side covers rounding and the frame that
        // runs after the click.
        Assert.InRange(board.Watching.Player!.StepsDone, total * 0.7, total * 0.8);
        var reference = new ReplayPlayer(board.Watching.Player.Recording);
        b.Host.Input.Click(bar.X + bar.Width * 0.25f, bar.Center.Y);
        b.Host.Frame();
        // The count is read after the frame, so the reference is run to where the viewer really
        // stands and the hashes can be compared exactly.
        var back = board.Watching.Player!.StepsDone;
        Assert.InRange(back, total * 0.2, total * 0.3);
        reference.RunTo(back);
        Assert.Equal(reference.Round.StateHash(), board.Round!.StateHash());
    }

    // Every piece of the round has its view at its cell, and no view stands where the round has none.
    private static void AssertViewsMatch(GameManager board)
    {
        // Goes over the whole grid, so a view left behind in an empty cell is found as well as a
        // missing one.
        var round = board.Round!;
        for (var x = 0; x < round.Width; x++)
            for (var y = 0; y < round.Height; y++)
            {
                var piece = round.PieceAt(x, y);
                var view = piece is null ? null : board.Views.ViewOf(piece);
                // Piece and grid entry must be both present or both absent; either one alone fails
                // and the message says which.
                Assert.True((piece is null) == (board.grid![x, y] is null), $"cell ({x}, {y}): piece {piece is not null}, view {board.grid![x, y] is not null}");
                // Being in the right grid slot is not enough: the view's own position must also
                // work out to that cell.
                if (view is not null) Assert.Equal((x, y), BoardHost.Cell(view));
            }
    }

    /// <summary>
    /// The first row seeks forward and then back, the second forward twice, so views are checked
    /// after both directions.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0.25f)]
    [InlineData(0.4f, 0.9f)]
    public void After_a_seek_every_piece_stands_where_the_round_has_it(float first, float second)
    {
        using var b = BoardHost.Start(level: 4, seed: 5);
        var board = WatchFromEndPanel(b, out _);
        var total = board.Watching.Player!.TotalSteps;
        board.Watching.Seek((int)(total * first));
        b.Host.Frame();
        AssertViewsMatch(board);
        board.Watching.Seek((int)(total * second));
        b.Host.Frame();
        AssertViewsMatch(board);
    }

    /// <summary>
    /// One full press takes two frames, one with the button down and one after its release. A
    /// running replay therefore also advances during the call.
    /// </summary>
    private static void Pad(BoardHost b, PadButton button)
    {
        b.Host.Input.PadDown(button);
        b.Host.Frame();
        b.Host.Input.PadUp(button);
        b.Host.Frame();
    }

    [Fact]
    public void The_pad_pauses_steps_changes_speed_and_plays_on()
    {
        using var b = BoardHost.Start(level: 4, seed: 5);
        var board = WatchFromEndPanel(b, out _);
        b.Host.Frames(200);
        Pad(b, PadButton.A);
        Assert.True(board.Watching.Paused);
        var at = board.Watching.Player!.StepsDone;
        // Exactly one step, although two frames pass: the replay is paused and the button counts
        // once per press.
        Pad(b, PadButton.DpadRight);
        Assert.Equal(at + 1, board.Watching.Player.StepsDone);
        Pad(b, PadButton.DpadUp);
        Assert.Equal(2f, board.Watching.Speed);
        Pad(b, PadButton.Back);
        // Two steps are allowed because the frame after the release already plays at the 2x set
        // just before.
        Assert.True(board.Watching.Player.StepsDone <= 2, $"restart goes to the start (a frame at 2x after it), at {board.Watching.Player.StepsDone}");
        b.Host.Frames(100);
        Pad(b, PadButton.X);
        Assert.Null(board.Watching.Player);
        Assert.True(board.Recorder.IsPractice);
    }
}
