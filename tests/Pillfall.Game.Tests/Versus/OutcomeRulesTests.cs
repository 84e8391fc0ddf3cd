using Pillfall.Game.Versus.Rules;
using Xunit;

namespace Pillfall.Game.Tests.Versus;

/// <summary>Who takes a round from what both bottles did in one step, and how many rounds a match needs.</summary>
public sealed class OutcomeRulesTests
{
    [Theory]
    [InlineData(false, false, false, false, VersusOutcome.None)]
    [InlineData(true, false, false, false, VersusOutcome.FirstWins)] // first cleared every virus
    [InlineData(false, false, true, false, VersusOutcome.SecondWins)]
    [InlineData(false, true, false, false, VersusOutcome.SecondWins)] // first topped out
    [InlineData(false, false, false, true, VersusOutcome.FirstWins)]
    [InlineData(true, false, true, false, VersusOutcome.Draw)] // both cleared in the same step
    [InlineData(false, true, false, true, VersusOutcome.Draw)] // both topped out in the same step
    [InlineData(true, false, false, true, VersusOutcome.FirstWins)] // one clears as the other tops out: both say first
    [InlineData(false, true, true, false, VersusOutcome.SecondWins)]
    public void A_round_is_decided_by_what_both_bottles_did_in_the_same_step(bool firstWon, bool firstLost, bool secondWon, bool secondLost, VersusOutcome expected) =>
        Assert.Equal(expected, OutcomeRules.Decide(firstWon, firstLost, secondWon, secondLost));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 3)]
    public void A_match_is_won_by_a_majority_of_its_rounds(int bestOf, int wins) =>
        Assert.Equal(wins, OutcomeRules.WinsNeeded(bestOf));

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(7)]
    public void A_match_is_best_of_one_three_or_five(int bestOf) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => OutcomeRules.WinsNeeded(bestOf));
}
