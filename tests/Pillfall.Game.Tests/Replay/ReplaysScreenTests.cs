/*
 * Saves three recorded rounds into a temporary data folder, opens the home scene on it and drives
 * the replays list with a click and keys. Start builds the store before the host, so the rounds
 * are on disk when the game comes up. The one test then follows a single round, the second newest,
 * through choosing, export, viewing and the return to the list. Played rebuilds the same recording
 * from its seed whenever one is needed for comparison.
 */
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;
using Pillfall.Engine.UI;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Replays;
using Pillfall.Game.Scenes;
using Xunit;

namespace Pillfall.Game.Tests.Replay;

/// <summary>
/// The replays screen from home: the kept rounds newest first, chosen by keys, exported to a path it shows,
/// watched in the viewer, which goes back to the list when left.
/// </summary>
public sealed class ReplaysScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets its own folder. The
    /// host is disposed when the test method ends, before Dispose deletes the folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-list-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The result depends on the seed alone, which lets the test compare an exported copy with a
    /// fresh Played(2). Down is held from step 131 to the last of the 1500 steps.
    /// </summary>
    private static RoundRecording Played(int seed)
    {
        var colors = new[] { GameColor.RED, GameColor.BLUE, GameColor.YELLOW };
        var header = new ReplayHeader("test", ReplayCodec.RulesVersion, false, 1, 4, 4, Difficulty.MID, 8, 16, colors, colors, seed, 0, 0, 300);
        var r = new RoundRecording(header);
        for (var i = 0; i < 1500; i++) r.AddStep(new RoundInput(DownHeld: i > 130));
        return r;
    }

    private HeadlessHost Start()
    {
        Assert.True(Pillfall.Game.Sound.GameAudio.AllClipsReady.Wait(TimeSpan.FromSeconds(30)));
        var data = Path.Combine(_dir, "data");
        var store = new ReplayStore(data);
        // Seeds 1, 2 and 3 end at minutes 0, 1 and 2, so newest first puts seed 3 in row 0 and
        // seed 2 in row 1.
        for (var i = 0; i < 3; i++)
            store.Save(Played(i + 1), ReplayStore.Summarize(Played(i + 1), new DateTime(2027, 1, 5, 1, i, 0, DateTimeKind.Utc), keep: false));
        var host = new HeadlessHost(new EngineOptions { Seed = 1, DataPath = data }, PillfallGame.Install);
        host.Load(HomeScene.Name);
        host.Frames(40);
        return host;
    }

    private static void Press(HeadlessHost host, Key key)
    {
        host.Input.Tap(key);
        host.Frames(2);
    }

    [Fact]
    public void The_home_screens_replays_button_lists_them_newest_first_and_they_export_and_play()
    {
        using var host = Start();
        var button = host.Engine.Scenes.Find("ButtonReplays")!.GetComponent<UiRect>()!.ScreenRect.Center;
        host.Input.Click(button.X, button.Y);
        host.Frames(5);
        var screen = host.Engine.Scenes.FindObjectOfType<ReplaysScreen>()!;
        Assert.Equal(3, screen.Replays.Count);
        Assert.Equal(2, screen.Replays[0].Summary.EndedUtc.Minute);
        Assert.Equal(ReplaysScreen.RowText(screen.Replays[0].Summary), host.Engine.Scenes.Find("ReplayRow0")!.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Text);
        // The header's Difficulty.MID is expected to read HARD in the row, and its level 4 to read
        // L4.
        Assert.Contains("HARD  L4  lost", ReplaysScreen.RowText(screen.Replays[0].Summary));

        Press(host, Key.Down);
        Assert.Equal(1, screen.Chosen);
        Press(host, Key.E);
        Assert.StartsWith("Exported to ", screen.Status);
        var exported = screen.Status["Exported to ".Length..];
        // TryLoad's own message becomes the failure text, so a refused export says why.
        Assert.True(ReplayStore.TryLoad(exported, out var copy, out var message), message);
        Assert.Equal(Played(2).Steps, copy.Steps);

        Press(host, Key.Enter);
        host.Frames(3);
        var board = host.Engine.Scenes.FindObjectOfType<GameManager>()!;
        Assert.NotNull(board.Watching.Player);
        Assert.Equal(Played(2).Header.Seed, board.Watching.Player!.Recording.Header.Seed);
        Press(host, Key.Escape);
        host.Frames(3);
        Assert.True(host.Engine.Scenes.FindObjectOfType<ReplaysScreen>() is not null, host.Engine.Scenes.ActiveScene.Name + " " + host.Engine.Scenes.FindObjectOfType<ReplayViewer>()?.LeaveTo + string.Join(" | ", host.Engine.Log.Lines.TakeLast(4)));
    }
}
