using System.Runtime.CompilerServices;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.UI;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Tests.Board;
using Xunit;

namespace Pillfall.Game.Tests.Replay;

/// <summary>
/// One seeded, fixed-step round played from a fixed script: moves, turns, a fast drop, a pause and its resume,
/// a pile-up to the end panel and a retry. The scene dumps taken on the way must match the committed ones, so
/// any reshaping of the code that changes what a player would see shows up here.
/// Set PILLFALL_WRITE_GOLDEN=1 to write the dumps anew (only after a change of behaviour meant as such).
/// </summary>
public sealed class RoundReplayTests
{
    private const string Opening = """
        # the 2 s wait, then the first pill straight down onto its three viruses: a clearing, then gravity
        wait 125
        key down Down
        wait 50
        key up Down
        wait 120
        # the next pill: over to the left, turned, dropped fast
        tap Left
        wait 3
        tap Left
        wait 3
        tap Z
        wait 12
        key down Down
        wait 40
        key up Down
        # the next pill: turned the other way and over to the right
        tap X
        wait 3
        tap Right
        wait 3
        tap Right
        wait 45
        tap Escape
        wait 30
        """;

    private const string PileUp = """
        tap Escape
        wait 4
        key down Right
        wait 20
        key up Right
        tap Z
        wait 30
        key down Down
        wait 200
        tap Left
        wait 30
        tap X
        wait 200
        tap Z
        wait 300
        key up Down
        wait 1200
        """;

    [Fact]
    public void A_scripted_round_replays_to_the_same_dumps()
    {
        // An empty level with viruses put by hand: three under the first pill's main half, of its colour,
        // and three others that keep the round going.
        using var s = BoardHost.Start(level: 0, difficulty: Difficulty.MID, seed: 11);
        var first = s.Board.previewPillHolder!.GetMainPillPart()!.gameColor;
        for (var y = 0; y < 3; y++) s.Virus(first, 3, y);
        s.Virus(GameColor.RED, 0, 0);
        s.Virus(GameColor.BLUE, 7, 1);
        s.Virus(GameColor.YELLOW, 6, 4);
        var dumps = new List<string>();

        s.Host.RunScript(Opening);
        dumps.Add(Section("paused", s.Engine));
        Assert.Equal(0, s.Engine.Clock.TimeScale);

        s.Host.RunScript(PileUp);
        dumps.Add(Section("piled up", s.Engine));
        Assert.True(s.Board.gameOver, "the pile-up ends the round");

        var next = s.Engine.Scenes.Find("ButtonNext")!.GetComponent<UiRect>()!.ScreenRect.Center;
        s.Host.Input.Click(next.X, next.Y);
        s.Host.Frames(300);
        dumps.Add(Section("retried", s.Engine));

        var actual = string.Join("\n", dumps);
        var golden = Path.Combine(Folder(), "round.dump.txt");
        if (Environment.GetEnvironmentVariable("PILLFALL_WRITE_GOLDEN") == "1") File.WriteAllText(golden, actual);
        var expected = File.ReadAllText(golden).ReplaceLineEndings("\n");
        Assert.Equal(expected, actual.ReplaceLineEndings("\n"));
    }

    private static string Section(string title, EngineContext engine) => "### " + title + "\n" + SceneDump.ToJson(engine) + "\n";

    private static string Folder([CallerFilePath] string here = "") => Path.GetDirectoryName(here)!;
}
