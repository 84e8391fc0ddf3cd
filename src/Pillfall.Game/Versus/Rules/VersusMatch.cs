using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Versus.Rules;

/// <summary>
/// A match of 1, 3 or 5 rounds between two players, each with a handicap of their own: one seed says every
/// round's layout and pills, so a match is its seed, its set-up and both players' inputs step by step. A drawn
/// round counts for neither; the first to take a majority of the rounds wins, and a match still open after
/// <see cref="MaxRounds"/> rounds is drawn.
/// </summary>
public sealed class VersusMatch
{
    private readonly int[] _wins = new int[2];

    public VersusMatch(int seed, int bestOf, PlayerSetup first, PlayerSetup second)
    {
        WinsNeeded = OutcomeRules.WinsNeeded(bestOf);
        Seed = seed;
        BestOf = bestOf;
        First = first;
        Second = second;
        Round = new VersusRound(VersusSeeds.For(seed, 0), first, second);
    }

    public int Seed { get; }
    public int BestOf { get; }
    public int WinsNeeded { get; }

    /// <summary>Draws can keep a match going: after three times its length in rounds it ends drawn.</summary>
    public int MaxRounds => 3 * BestOf;

    public PlayerSetup First { get; }
    public PlayerSetup Second { get; }

    /// <summary>The round being played, or the last one once the match is over.</summary>
    public VersusRound Round { get; private set; }

    /// <summary>Rounds played to an end so far (draws included).</summary>
    public int RoundsPlayed { get; private set; }

    public int Draws { get; private set; }

    public int WinsOf(int player) => _wins[player];

    public VersusOutcome Outcome { get; private set; }

    public bool Ended => Outcome != VersusOutcome.None;

    /// <summary>One step of the present round; its end is counted in the step it comes in.</summary>
    public void Step(RoundInput first, RoundInput second, float dt)
    {
        if (Ended || Round.Ended) return;
        Round.Step(first, second, dt);
        if (!Round.Ended) return;
        RoundsPlayed++;
        switch (Round.Outcome)
        {
            case VersusOutcome.FirstWins: _wins[0]++; break;
            case VersusOutcome.SecondWins: _wins[1]++; break;
            default: Draws++; break;
        }
        if (_wins[0] >= WinsNeeded) Outcome = VersusOutcome.FirstWins;
        else if (_wins[1] >= WinsNeeded) Outcome = VersusOutcome.SecondWins;
        else if (RoundsPlayed >= MaxRounds) Outcome = VersusOutcome.Draw;
    }

    /// <summary>The next round, after one has ended and the match has not; false otherwise.</summary>
    public bool NextRound()
    {
        if (Ended || !Round.Ended) return false;
        Round = new VersusRound(VersusSeeds.For(Seed, RoundsPlayed), First, Second);
        return true;
    }
}
