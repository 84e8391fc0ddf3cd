using Pillfall.Engine.UI;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Feedback;
using Pillfall.Game.Tests.Board;
using Xunit;

namespace Pillfall.Game.Tests.Feedback;

public sealed class BurstFeedbackTests
{
    // Three red viruses in column 3 and a red pill dropped on them: one clearing of four.
    private static BoardHost Burst(bool effects)
    {
        var b = BoardHost.Start(effects: effects);
        for (var y = 0; y < 3; y++) b.Virus(GameColor.RED, 3, y);
        b.Virus(GameColor.BLUE, 7, 0);
        b.RunUntilPlaying();
        return b;
    }

    private static string Texts(BoardHost b) =>
        string.Join(",", b.Engine.Scenes.AllObjects().Where(o => o.Name == "FxText" && o.ActiveInHierarchy).Select(o => o.GetComponent<Label>()!.Text));

    [Fact]
    public void A_burst_pops_sparks_and_raises_its_points_then_everything_goes()
    {
        using var b = Burst(effects: true);
        var feedback = b.Board.GetComponent<BoardFeedback>()!;
        var scoreBefore = b.Board.score;
        var pill = b.Pill(3, 3, PillHolder.Position.BOTTOMTOP, GameColor.RED, GameColor.YELLOW);
        b.Activate(pill);
        pill.SetControllable();
        Assert.True(b.Host.RunUntil(() => b.Board.score > scoreBefore, 600), "no clearing");

        Assert.True(feedback.LiveParticles >= 4 * 7, $"only {feedback.LiveParticles} effect sprites for four bursting pieces");
        Assert.Equal("+" + (b.Board.score - scoreBefore), Texts(b));
        b.Host.Seconds(BoardFeedback.RiseSeconds + 0.1f);
        Assert.Equal(0, feedback.LiveParticles);
        Assert.Equal("", Texts(b));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void Points_and_chain_rising_from_a_burst_against_a_wall_stay_inside_the_bottle(int column)
    {
        using var b = BoardHost.Start(effects: true);
        b.RunUntilPlaying();
        var feedback = b.Board.GetComponent<BoardFeedback>()!;
        var pieces = new HashSet<Square>();
        // Of two colours, so the board itself clears none of them.
        for (var y = 2; y < 6; y++) pieces.Add(b.Virus(y % 2 == 0 ? GameColor.RED : GameColor.BLUE, column, y));

        feedback.ShowBurst(pieces, 100, 2);
        b.Host.Frames(10);

        var labels = b.Engine.Scenes.AllObjects().Where(o => o.Name == "FxText" && o.ActiveInHierarchy).Select(o => o.GetComponent<Label>()!).ToList();
        Assert.Equal(["+100", "CHAIN 2"], labels.Select(l => l.Text));
        foreach (var label in labels)
        {
            var half = feedback.TextWidth(label.Text, label.FontSize) / 2;
            var x = label.Transform.Position.X;
            // The walls stand in columns -1 and width: the inside runs from -0.5 to width - 0.5.
            Assert.True(x - half >= -0.5f && x + half <= b.Board.width - 0.5f, $"'{label.Text}' spans {x - half:0.00} to {x + half:0.00}, over a wall");
        }
    }

    [Fact]
    public void The_rules_run_frame_for_frame_the_same_with_the_effects_on_or_off()
    {
        string Play(bool effects)
        {
            using var b = Burst(effects);
            var pill = b.Pill(3, 3, PillHolder.Position.BOTTOMTOP, GameColor.RED, GameColor.YELLOW);
            b.Activate(pill);
            pill.SetControllable();
            var trace = new List<string>();
            for (var i = 0; i < 900; i++)
            {
                if (i % 40 == 0) b.Host.Input.Tap(Pillfall.Engine.Input.Key.Down);
                b.Host.Frame();
                trace.Add($"{b.Board.score}/{b.Board.numberOfAliveViruses}/{b.Board.Round!.LastTick}/{b.Board.gameOver}/{b.Engine.Random.Range(0, 1000)}");
            }
            return string.Join("\n", trace);
        }
        Assert.Equal(Play(effects: false), Play(effects: true));
    }

    [Fact]
    public void The_bottle_warns_once_when_the_pile_nears_the_neck_and_stops_when_it_falls_back()
    {
        using var b = BoardHost.Start(effects: true);
        b.Virus(GameColor.BLUE, 0, 0);
        b.RunUntilPlaying();
        var warning = b.Board.GetComponent<PileWarning>()!;
        b.Host.Frame();
        Assert.False(warning.Warning);
        var played = b.Played("warning");
        var high = b.Virus(GameColor.RED, 0, b.Board.height - PileWarning.RowsBelowNeck);
        b.Host.Frame();
        Assert.True(warning.Warning);
        Assert.True(b.Engine.Scenes.Find("PileWarning")!.ActiveSelf);
        b.Host.Frames(30);
        Assert.Equal(played + 1, b.Played("warning"));
        b.Remove(0, b.Board.height - PileWarning.RowsBelowNeck);
        b.Host.Frame();
        Assert.False(warning.Warning);
    }
}
