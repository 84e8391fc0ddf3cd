/*
 * Drives the built game from outside and judges it by the scene dumps and replay files left in a
 * temporary folder. One test plays a live round, then runs the kept file through ReplayPlayer in
 * the test's own process and compares the two ends. The other three begin with a file from
 * Recorded, which simulates a round without a window and so has to be written before the game
 * starts. The viewer and list tests go through SteppedPlay, where each Next performs one action
 * and returns a Before and an After dump to compare.
 */
using System.Globalization;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Replays;

namespace Pillfall.Desktop.Tests;

/// <summary>
/// Replays in the real window: a round played with real key presses is kept in the data folder and, replayed with
/// no window, ends on the same board, score and time; the viewer opened with --replay answers its keys and clicks;
/// a damaged file is refused in the window.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class ReplayWindowTests(XvfbDisplay display) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with an empty folder and
    /// counts just its own replays.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-replay-").FullName;

    public void Dispose()
    {
        // The pictures taken are kept beside the test's output, to be looked at.
        var kept = Path.Combine(AppContext.BaseDirectory, "replay-screens");
        Directory.CreateDirectory(kept);
        // Copying has to come before the delete below. A picture of the same name from an earlier
        // run or another test is replaced.
        foreach (var png in Directory.EnumerateFiles(_dir, "*.png")) File.Copy(png, Path.Combine(kept, Path.GetFileName(png)), overwrite: true);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The game's data folder lies under the test folder, and this subfolder may not exist yet, so
    /// callers check for it before listing files.
    /// </summary>
    private string Replays => Path.Combine(_dir, "data", ReplayStore.FolderName);

    // The pieces standing in the bottle as the scene shows them: cell and colour.
    private static HashSet<(int X, int Y, string Color)> Board(DumpedScene frame) =>
        frame.Items.Where(i => i.Active && (i.Name.StartsWith("Virus", StringComparison.Ordinal) || i.Name.StartsWith("PillPart", StringComparison.Ordinal))
                && i.X >= 0 && i.X < 8 && i.Y >= 0 && i.Y < 16)
            .Select(i => ((int)MathF.Round(i.X), (int)MathF.Round(i.Y), i.Name.Replace("Virus", "", StringComparison.Ordinal).Replace("PillPart", "", StringComparison.Ordinal)))
            .ToHashSet();

    /// <summary>
    /// Builds the same kind of set as the scene overload, so the two can be compared directly: the
    /// colour's enum name has to equal what is left of a scene item's name once Virus or PillPart
    /// is removed.
    /// </summary>
    private static HashSet<(int X, int Y, string Color)> Board(Round round)
    {
        var cells = new HashSet<(int, int, string)>();
        for (var x = 0; x < round.Width; x++)
            for (var y = 0; y < round.Height; y++)
                if (round.PieceAt(x, y) is { } p) cells.Add((x, y, p.Color.ToString()));
        // The pill that found its way in blocked stays where it came in, outside the grid.
        if (round.Active is { } pill)
            foreach (var half in new[] { pill.Main, pill.Secondary })
                if (half.Y < round.Height) cells.Add((half.X, half.Y, half.Color.ToString()));
        return cells;
    }

    [Fact]
    public void A_round_played_with_real_keys_is_kept_and_replays_with_no_window_to_the_same_end()
    {
        // The script stops at wait-for stop, which keeps the game running for as long as the round
        // takes; the end dump is taken only after the test signals.
        using var game = GameWindow.Start(display, _dir,
            "wait 135\ndump start.json\n" + GameWindow.Handshake("left", 24) + "wait-for stop\nwait 5\ndump end.json\nscreenshot end.png\nquit\n",
            "--Game:FirstScene=GameScene");
        game.WaitFor("start.json");
        game.Hold(() => game.KeyDown("Left"), () => game.KeyUp("Left"), "left");
        game.Key("z");
        game.KeyDown("Down");
        // Down held drops pill after pill until the pile-up ends the round and its replay is kept.
        game.WaitUntil(() => Directory.Exists(Replays) && Directory.EnumerateFiles(Replays, "*" + ReplaySummary.Extension).Any(), "the round's replay to be kept");
        game.KeyUp("Down");
        game.Signal("stop");
        game.WaitForExit();

        var file = Assert.Single(Directory.EnumerateFiles(Replays, "*" + ReplaySummary.Extension));
        // The summary comes from the file name alone, so the checks below also tie the name to
        // what the recording replays to.
        var summary = ReplaySummary.Parse(Path.GetFileName(file))!;
        Assert.Equal("lost", summary.Result);
        Assert.True(ReplayStore.TryLoad(file, out var recording, out var message), message);
        var player = new ReplayPlayer(recording);
        player.RunToEnd();
        Assert.True(player.Round.IsOver);
        Assert.Equal(summary.Score, player.Round.Score);
        // The name holds whole tenths of a second: a round of 83.46 s gives 834.6, which rounds to
        // 835.
        Assert.Equal(summary.TimeTenths, (int)MathF.Round(player.Round.TotalTime * 10));
        var end = DumpedScene.Read(Path.Combine(_dir, "end.json"));
        var shown = Board(end);
        var replayed = Board(player.Round);
        Assert.True(shown.SetEquals(replayed), $"only shown: {string.Join(" ", shown.Except(replayed))}; only replayed: {string.Join(" ", replayed.Except(shown))}");
        Assert.Contains(end.Items, i => i.Name == "TextEndTime" && i.Text == "TIME " + Pillfall.Game.Board.GameScreenController.ClockText(player.Round.TotalTime));
    }

    // A round with Down held from its first pill to the pile-up: written as the game writes its replays.
    private string Recorded()
    {
        var colors = new[] { GameColor.RED, GameColor.BLUE, GameColor.YELLOW };
        var header = new ReplayHeader("test", ReplayCodec.RulesVersion, false, 0, 4, 4, Difficulty.MID, 8, 16, colors, colors, 5, 0, 0, 300);
        var recording = new RoundRecording(header);
        var round = ReplayPlayer.NewRound(header);
        round.Begin(0);
        // The step limit keeps the loop finite should the round never end.
        for (var i = 0; i < 20_000 && !round.Ended; i++)
        {
            // The input repeats every 200 steps: Left for steps 0 to 7, nothing for 8 to 20, Down
            // for 21 to 199. The pauses in Down give separate presses, and Left shifts pills off
            // the middle.
            var input = new RoundInput(DownHeld: i % 200 > 20, LeftHeld: i % 200 < 8);
            // The recording must get the very input the round advances with, one entry per step,
            // or the replay would drift from this round.
            recording.AddStep(input);
            round.Advance(input, ReplayPlayer.StepSeconds);
            round.ClearEvents();
        }
        for (var i = 0; i < 30; i++) recording.AddStep(RoundInput.None);
        // Written beside the data folder, not in the game's replay folder, so it never counts as a
        // kept replay.
        var path = Path.Combine(_dir, "shared" + ReplaySummary.Extension);
        File.WriteAllBytes(path, ReplayCodec.Write(recording));
        return path;
    }

    private static string Status(DumpedScene frame) => frame.Items.Single(i => i.Name == "TextReplay").Text!;

    /// <summary>
    /// Reads the second word of the status line: from a line such as "PLAYING 3.5s / 40.0s" it
    /// takes "3.5s", drops the s and returns 3.5.
    /// </summary>
    private static float ShownSeconds(DumpedScene frame) =>
        float.Parse(Status(frame).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1].TrimEnd('s'), CultureInfo.InvariantCulture);

    [Fact]
    public void The_viewer_opened_with_replay_answers_its_keys_and_clicks()
    {
        var file = Recorded();
        // The 6 matches the six Next calls below; a step added or removed here needs the number
        // changed with it.
        using var game = GameWindow.Start(display, _dir, SteppedPlay.Script(6, startFrames: 30, pictures: true), "--replay", file);
        var play = new SteppedPlay(game);

        var start = play.Settle();
        Assert.Equal("GameScene", start.After.Scene);
        Assert.Contains("PLAYING", Status(start.After));
        Assert.True(ShownSeconds(start.After) > ShownSeconds(start.Before), "the replay runs");
        Assert.DoesNotContain(start.After.Items, i => i.Name == "MovementPanel" && i.Active);

        var paused = play.Next(() => play.Key("space"));
        Assert.Contains("PAUSED", Status(paused.After));
        // The status line includes the time, so equal text in both dumps shows that the replay
        // stands still.
        Assert.Equal(Status(paused.Before), Status(paused.After));

        var faster = play.Next(() => play.Click("ButtonFaster"));
        Assert.Contains("2x", Status(faster.After));

        // A click three quarters along the seek bar, then one near its start: forwards and back.
        var bar = play.Last.Items.Single(i => i.Name == "ReplaySeek");
        // The total is the number between the slash and the next s.
        var total = float.Parse(Status(play.Last).Split('/')[1].Trim().Split('s')[0], CultureInfo.InvariantCulture);
        var seek = play.Next(() => game.Click(bar.Left + (bar.Right - bar.Left) * 0.75f, bar.Center.Y));
        // The click lands at 0.75 of the bar and the shown time may miss that by 0.05 of the
        // total: for 40 s, anything from 28 to 32 s passes.
        Assert.InRange(ShownSeconds(seek.Before), total * 0.7f, total * 0.8f);
        var back = play.Next(() => game.Click(bar.Left + (bar.Right - bar.Left) * 0.1f, bar.Center.Y));
        Assert.InRange(ShownSeconds(back.Before), total * 0.05f, total * 0.15f);

        var stepped = play.Next(() => play.Key("Right"));
        Assert.Contains("PAUSED", Status(stepped.After));

        // Return hands the round over to the player: the replay bar goes, the touch buttons appear
        // and time runs on.
        var on = play.Next(() => play.Key("Return"));
        Assert.DoesNotContain(on.After.Items, i => i.Name == "ReplayBar" && i.Active);
        Assert.Contains(on.After.Items, i => i.Name == "ButtonLeft" && i.Active);
        Assert.True(SteppedPlay.TimeRuns(on), "the round played on runs");
        game.WaitForExit();
    }

    [Fact]
    public void A_damaged_replay_is_refused_in_the_window_and_nothing_is_kept()
    {
        var file = Recorded();
        var bytes = File.ReadAllBytes(file);
        // Dropping the last 7 bytes leaves the beginning of the file intact, so the refusal has to
        // come from noticing the missing end.
        File.WriteAllBytes(file, bytes[..(bytes.Length - 7)]);
        using var game = GameWindow.Start(display, _dir, "wait 90\ndump refused.json\nscreenshot refused.png\nquit\n", "--replay", file);
        game.WaitForExit();
        var frame = DumpedScene.Read(Path.Combine(_dir, "refused.json"));
        Assert.Contains(frame.Items, i => i.Text == ReplayFiles.RefusedTitle);
        Assert.Contains(frame.Items, i => i.Text is { } t && t.Contains("damaged or cut short", StringComparison.Ordinal));
        // Passes when the folder is missing or empty; the first check also keeps EnumerateFiles
        // from throwing on a missing folder.
        Assert.False(Directory.Exists(Replays) && Directory.EnumerateFiles(Replays).Any());
    }

    [Fact]
    public void The_replays_screen_from_home_lists_exports_and_plays_by_keys_and_clicks()
    {
        var file = Recorded();
        var store = new ReplayStore(Path.Combine(_dir, "data"));
        Assert.True(ReplayStore.TryLoad(file, out var recording, out var message), message);
        // Saves one recording three times under times a minute apart (01:10, 01:11, 01:12), giving
        // the list three entries to page through.
        for (var i = 0; i < 3; i++)
            store.Save(recording, ReplayStore.Summarize(recording, new DateTime(2027, 1, 5, 1, 10 + i, 0, DateTimeKind.Utc), keep: false));
        // Five steps for the five Next calls below; the replays are saved before this start so the
        // game finds them.
        using var game = GameWindow.Start(display, _dir, SteppedPlay.Script(5, startFrames: 60, pictures: true));
        var play = new SteppedPlay(game);
        var home = play.Settle();
        Assert.Contains(home.After.Items, i => i.Name == "ButtonReplays" && i.Active);

        var list = play.Next(() => play.Click("ButtonReplays"));
        Assert.Equal("ReplaysScene", list.After.Scene);
        Assert.Contains(list.After.Items, i => i.Path == "ReplaysCanvas/ReplayRow0/Text" && i.Text!.Contains("L4  lost", StringComparison.Ordinal));
        Assert.Equal("1 of 3", list.After.Items.Single(i => i.Name == "TextPage").Text);

        var down = play.Next(() => play.Key("Down"));
        Assert.Equal("2 of 3", down.After.Items.Single(i => i.Name == "TextPage").Text);
        var exported = play.Next(() => play.Click("ButtonExport"));
        var status = exported.After.Items.Single(i => i.Name == "TextStatus").Text!;
        Assert.StartsWith("Exported to ", status, StringComparison.Ordinal);
        // The rest of the status line is the path itself, so the test checks the file the player
        // is told about.
        Assert.True(File.Exists(status["Exported to ".Length..]));

        var watching = play.Next(() => play.Key("Return"));
        Assert.Equal("GameScene", watching.After.Scene);
        Assert.Contains(watching.After.Items, i => i.Name == "ReplayBar" && i.Active);
        // Escape leads back to the list the replay was opened from, not to the home screen.
        var back = play.Next(() => play.Key("Escape"));
        Assert.Equal("ReplaysScene", back.After.Scene);
        game.WaitForExit();
    }
}
