namespace Pillfall.Game.Versus.Rules;

/// <summary>
/// Who takes a round from what each bottle did in one simulation step: clearing every virus wins, topping out
/// loses, and the same thing on both sides in the same step is a draw.
/// </summary>
public static class OutcomeRules
{
    public static VersusOutcome Decide(bool firstWon, bool firstLost, bool secondWon, bool secondLost)
    {
        var first = firstWon || secondLost;
        var second = secondWon || firstLost;
        if (first && second) return VersusOutcome.Draw;
        if (first) return VersusOutcome.FirstWins;
        if (second) return VersusOutcome.SecondWins;
        return VersusOutcome.None;
    }

    /// <summary>Rounds a player needs to take a match of <paramref name="bestOf"/> rounds (1, 3 or 5).</summary>
    public static int WinsNeeded(int bestOf) => bestOf switch
    {
        1 or 3 or 5 => bestOf / 2 + 1,
        _ => throw new ArgumentOutOfRangeException(nameof(bestOf), bestOf, "a match is best of 1, 3 or 5"),
    };
}
