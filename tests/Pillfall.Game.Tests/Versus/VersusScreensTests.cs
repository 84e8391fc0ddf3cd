/*
 * Drives the versus screens through a headless host, by clicks, key taps and frames, and reads
 * back the scene, the labels and the choices. The screens take their settings from the static
 * VersusChoice, so each test starts from reset values and leaves them reset. One test walks from
 * the home screen through set-up into a match; the other lets two computers finish a match, then
 * replays it outside the screen from its seed and recorded inputs.
 */
using Pillfall.Engine.Input;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Scenes;
using Pillfall.Game.Tests.Menus;
using Pillfall.Game.Versus;
using Pillfall.Game.Versus.Computer;
using Pillfall.Game.Versus.Rules;
using Xunit;

namespace Pillfall.Game.Tests.Versus;

/// <summary>The versus screens through the headless host: home to set-up to match, and a computer match to its result.</summary>
[Collection(VersusChoiceCollection.Name)]
public sealed class VersusScreensTests : IDisposable
{
    public VersusScreensTests() => Reset();

    public void Dispose() => Reset();

    private static void Reset()
    {
        // Every choice a test here changes must be put back in this method, or it leaks into the
        // next test through the static fields.
        VersusChoice.Players = VersusPlayers.HumanVsComputer;
        VersusChoice.Strengths[0] = VersusChoice.Strengths[1] = ComputerStrength.Normal;
        VersusChoice.First = VersusChoice.Second = PlayerSetup.Default;
        VersusChoice.BestOf = 3;
        VersusChoice.Seed = null;
    }

    [Fact]
    public void VERSUS_on_the_home_screen_opens_the_set_up_whose_rows_change_with_the_arrows_and_START_opens_the_match()
    {
        using var m = MenuHost.Start().Settle();
        m.Click("ButtonVersus");
        m.Host.Seconds(0.5f);
        Assert.Equal(VersusSetupScene.Name, m.Scene);
        Assert.Equal("PLAYER VS CPU", m.Text("Value"));

        m.Tap(Key.Left);
        Assert.Equal(VersusPlayers.TwoHumans, VersusChoice.Players);
        // Seven steps down reach the best-of row, where one step right turns the 3 set by the
        // reset into 5.
        for (var i = 0; i < 7; i++) m.Tap(Key.Down);
        m.Tap(Key.Right);
        Assert.Equal(5, VersusChoice.BestOf);
        m.Tap(Key.Down);
        m.Tap(Key.Enter);
        m.Host.Seconds(0.5f);

        Assert.Equal(VersusScene.Name, m.Scene);
        Assert.Equal("PLAYER 1", m.Text("Name1"));
        Assert.Equal("PLAYER 2", m.Text("Name2"));
        // Best of five needs three wins, hence the 3.
        Assert.Equal("WINS 0 / 3", m.Text("Wins1"));
    }

    [Fact]
    public void A_computer_match_on_the_screen_plays_to_its_result_replays_from_its_seed_and_inputs_and_rematch_starts_it_again()
    {
        VersusChoice.Players = VersusPlayers.ComputerVsComputer;
        VersusChoice.Strengths[0] = ComputerStrength.Hard;
        VersusChoice.Strengths[1] = ComputerStrength.Easy;
        VersusChoice.First = VersusChoice.Second = new PlayerSetup(2, Difficulty.HI);
        VersusChoice.BestOf = 1;
        VersusChoice.Seed = 3;
        using var m = MenuHost.Start(VersusScene.Name);
        var manager = m.Get<VersusManager>("VersusManager");
        // Before this, only set-up has run: no pill was under anyone's control, so no input did anything.
        var quiet = manager.Match!.Round.Now;
        var steps = new List<(RoundInput First, RoundInput Second, float Dt)>();
        // Records the inputs and length of each step from here on; the steps already run are
        // covered by the time read above.
        manager.Stepped += (a, b, dt) => steps.Add((a, b, dt));

        for (var f = 0; f < 60 * 60 * 5 && !m.IsShown("PanelResult"); f++) m.Host.Frame();

        Assert.True(m.IsShown("PanelResult"), "no result after five minutes of play");
        Assert.Equal("CPU HARD WINS", m.Text("TextResult"));
        Assert.Equal("1 - 0", m.Text("TextResultScore"));

        // The match is its seed, its set-up and the inputs of its steps: played again from them it ends the same.
        var again = new VersusMatch(3, 1, VersusChoice.First, VersusChoice.Second);
        var dt = steps[0].Dt;
        // Makes up the unrecorded steps with empty input. Stopping half a step early keeps
        // rounding in the summed time from adding one: if quiet is three steps long, the limit is
        // 2.5, and t at 0, 1 and 2 steps gives exactly three.
        for (var t = 0f; t < quiet - dt / 2; t += dt) again.Step(RoundInput.None, RoundInput.None, dt);
        foreach (var (a, b, d) in steps) again.Step(a, b, d);
        // The hash covers the state of the round, so it is a stricter check than the outcome
        // alone.
        Assert.Equal(manager.Match.Round.StateHash(), again.Round.StateHash());
        Assert.Equal(VersusOutcome.FirstWins, again.Outcome);
        m.Click("ButtonRematch");
        m.Host.Frame();
        Assert.False(m.IsShown("PanelResult"));
        // The win just scored is gone, which shows that the rematch began a new match.
        Assert.Equal("WINS 0 / 1", m.Text("Wins1"));
    }
}
