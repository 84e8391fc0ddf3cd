/*
 * Steps two bottles together through VersusRound and checks what they share and what they send
 * each other. Some tests give no input and look only at the set-up and the common start; others
 * let computer players act and follow the events each bottle reports after every step. The test of
 * sent halves keeps its own model of both queues, fed from those events, and compares it with the
 * real queues after each step. The last test plays whole matches and checks how the rounds add up.
 */
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Versus.Computer;
using Pillfall.Game.Versus.Rules;
using Xunit;

namespace Pillfall.Game.Tests.Versus;

/// <summary>Two bottles played side by side: the same layout and pills, play starting together, halves sent between them.</summary>
public sealed class VersusRoundTests
{
    /// <summary>
    /// Steps without input until play starts, for at most 600 frames, which is ten seconds; the
    /// assertion then tells a round that never started from one that did.
    /// </summary>
    private static VersusRound StepUntilStarted(VersusRound round)
    {
        for (var f = 0; f < 60 * 10 && !round.Started; f++) round.Step(RoundInput.None, RoundInput.None, VersusPlay.Frame);
        Assert.True(round.Started);
        return round;
    }

    /// <summary>
    /// Writes the grid row by row from row 0, a colour letter for a piece and a dot for an empty
    /// cell. With a width of 8, index 10 is column 2, row 1.
    /// </summary>
    private static string Cells(Round r) => string.Concat(Enumerable.Range(0, r.Width * r.Height)
        .Select(i => r.PieceAt(i % r.Width, i / r.Width) is { } p ? p.Color.ToString()[0] : '.'));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void Both_bottles_of_one_level_get_the_same_viruses_and_the_same_pills(int seed)
    {
        // Same level but different speeds, so the layout and the pills must not depend on the
        // speed.
        var round = StepUntilStarted(new VersusRound(VersusSeeds.For(seed, 0), new PlayerSetup(8, Difficulty.LOW), new PlayerSetup(8, Difficulty.HI)));

        Assert.Equal(Cells(round.Bottle(0)), Cells(round.Bottle(1)));
        Assert.Equal(LevelRules.VirusCount(8, 8, 16), round.Bottle(0).VirusesLeft);
        Assert.Equal(round.Bottle(0).Next!.Main.Color, round.Bottle(1).Next!.Main.Color);
    }

    [Theory]
    [InlineData(1, 10, 15)]
    [InlineData(5, 20, 12)]
    public void Players_of_different_levels_still_draw_the_same_pills_in_the_same_order(int seed, int firstLevel, int secondLevel)
    {
        var round = new VersusRound(VersusSeeds.For(seed, 0), new PlayerSetup(firstLevel, Difficulty.MID), new PlayerSetup(secondLevel, Difficulty.MID));
        var pills = new List<string>[] { new(), new() };
        var players = new[] { new ComputerPlayer(ComputerStrength.Normal, 1), new ComputerPlayer(ComputerStrength.Normal, 2) };
        // Stops as soon as either bottle has drawn 12 pills. The other may have fewer, so only the
        // part both have drawn is compared below.
        for (var f = 0; f < VersusPlay.MaxFramesPerRound && pills[0].Count < 12 && pills[1].Count < 12; f++)
        {
            round.Step(players[0].Next(round.Bottle(0)), players[1].Next(round.Bottle(1)), VersusPlay.Frame);
            for (var i = 0; i < 2; i++)
                foreach (var e in round.EventsOf(i).Where(e => e.Kind == RoundEventKind.NextPillMade))
                    pills[i].Add($"{e.Piece!.Color}-{e.Other!.Color}");
            if (round.Ended) break;
        }

        var n = Math.Min(pills[0].Count, pills[1].Count);
        Assert.True(n >= 8, $"only {n} pills drawn");
        Assert.Equal(pills[0].Take(n), pills[1].Take(n));
        // The virus totals must differ, which shows the two bottles really held different levels
        // while drawing equal pills.
        Assert.NotEqual(round.Bottle(0).VirusesLeft + round.Bottle(0).VirusesToPlace, round.Bottle(1).VirusesLeft + round.Bottle(1).VirusesToPlace);
    }

    [Fact]
    public void Play_starts_on_both_bottles_in_the_same_step_whatever_their_levels()
    {
        var round = new VersusRound(VersusSeeds.For(4, 0), new PlayerSetup(1, Difficulty.MID), new PlayerSetup(20, Difficulty.MID));
        while (!round.Started)
        {
            round.Step(RoundInput.None, RoundInput.None, VersusPlay.Frame);
            // Checked after every step, so a bottle with few viruses to place may not start ahead
            // of one with many.
            Assert.Equal(round.Bottle(0).Running, round.Bottle(1).Running);
        }
        Assert.True(round.Bottle(0).Running && round.Bottle(1).Running);
    }

    [Fact]
    public void A_turn_of_two_groups_or_more_queues_that_many_halves_in_their_colours_on_the_other_bottle_which_land_at_its_next_settle()
    {
        var sends = 0;
        // Tries further seeds until three turns have sent something. The count is looked at only
        // between rounds, so a round under way is still played on.
        for (var seed = 1; seed < 40 && sends < 3; seed++)
        {
            var round = new VersusRound(VersusSeeds.For(seed, 0), new PlayerSetup(10, Difficulty.MID), new PlayerSetup(10, Difficulty.MID));
            var players = new[] { new ComputerPlayer(ComputerStrength.Hard, seed), new ComputerPlayer(ComputerStrength.Hard, seed + 1) };
            // Here groups holds the colours bottle i has cleared in its current turn, and waiting
            // holds the colours that should be queued on bottle i. Both are kept in order, since
            // the order decides which colours are sent.
            var groups = new[] { new List<GameColor>(), new List<GameColor>() };
            var waiting = new[] { new List<GameColor>(), new List<GameColor>() };
            for (var f = 0; f < VersusPlay.MaxFramesPerRound && !round.Ended; f++)
            {
                round.Step(players[0].Next(round.Bottle(0)), players[1].Next(round.Bottle(1)), VersusPlay.Frame);
                for (var i = 0; i < 2; i++)
                {
                    var other = 1 - i;
                    foreach (var e in round.EventsOf(i))
                    {
                        if (e.Kind == RoundEventKind.Burst) AttackRules.AddGroups(e.Pieces!, groups[i]);
                        if (e.Kind == RoundEventKind.Settled && waiting[i].Count > 0)
                        {
                            // What was waiting drops in with this settle: each half lands or is lost, in its colour.
                            var dropped = round.EventsOf(i).Where(d => d.Kind is RoundEventKind.IncomingLanded or RoundEventKind.IncomingLost).Select(d => d.Piece!.Color);
                            Assert.Equal(waiting[i], dropped);
                            waiting[i].Clear();
                        }
                        // A new pill entering ends the turn, so only then is it known how many
                        // groups the whole chain cleared.
                        if (e.Kind != RoundEventKind.PillEntered) continue;
                        if (groups[i].Count >= 2)
                        {
                            // Five groups R, B, Y, R, B put R, B, Y, R on the other bottle. The
                            // counter below goes up by one per sending turn, not per half.
                            waiting[other].AddRange(groups[i].Take(4));
                            sends++;
                        }
                        // Cleared even when nothing was sent, so a single group never carries over
                        // into the next turn.
                        groups[i].Clear();
                    }
                }
                // Compared only after the events of both bottles are read, as either one may have
                // added to the other's queue in this step.
                for (var i = 0; i < 2; i++) Assert.Equal(waiting[i], round.Bottle(i).Incoming.Select(h => h.Color));
            }
        }
        Assert.True(sends >= 3, $"only {sends} chains sent anything");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_match_ends_when_a_player_has_a_majority_of_its_rounds(int bestOf)
    {
        var match = VersusPlay.Play(11, ComputerStrength.Normal, ComputerStrength.Normal, bestOf);

        // Any outcome but FirstWins maps to player 1 here, so the next line has to rule out a
        // draw.
        var winner = match.Outcome == VersusOutcome.FirstWins ? 0 : 1;
        Assert.NotEqual(VersusOutcome.Draw, match.Outcome);
        Assert.Equal(OutcomeRules.WinsNeeded(bestOf), match.WinsOf(winner));
        Assert.True(match.WinsOf(1 - winner) < match.WinsOf(winner));
        // Drawn rounds count as played but give nobody a win, so they are added separately.
        Assert.Equal(match.RoundsPlayed, match.WinsOf(0) + match.WinsOf(1) + match.Draws);
        Assert.False(match.NextRound());
    }
}
