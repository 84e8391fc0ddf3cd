/*
 * Plays computer players against each other over fixed seeds and checks who wins and that a match
 * repeats. Every match runs through VersusPlay.Play, which steps both bottles until the match
 * ends, so a result depends on the seed and the two strengths. One test demands a clear lead of
 * Hard over Easy, one compares two runs of the same match step by step, and one prints a table of
 * all pairings.
 */
using Pillfall.Game.Versus.Computer;
using Pillfall.Game.Versus.Rules;
using Xunit;
using Xunit.Abstractions;

namespace Pillfall.Game.Tests.Versus;

/// <summary>The computer's strengths against each other, over seeded matches.</summary>
public sealed class StrengthTests(ITestOutputHelper output)
{
    private const int Matches = 10;

    [Fact]
    public void The_hard_computer_beats_the_easy_one_in_nine_matches_of_ten()
    {
        // Hard is always the first player, and only FirstWins counts, so a draw weighs against it
        // just as a loss does.
        var wins = Enumerable.Range(1, Matches).Count(seed =>
            VersusPlay.Play(seed, ComputerStrength.Hard, ComputerStrength.Easy).Outcome == VersusOutcome.FirstWins);

        Assert.True(wins >= 9, $"hard won {wins} of {Matches}");
    }

    [Fact]
    public void A_seeded_match_between_two_computers_ends_the_same_every_run()
    {
        var first = new List<string>();
        var second = new List<string>();
        // Each list gets one state hash per step, so comparing them catches a run that drifts
        // midway yet ends with the same score.
        var a = VersusPlay.Play(7, ComputerStrength.Normal, ComputerStrength.Hard, bestOf: 3, hashes: first);
        var b = VersusPlay.Play(7, ComputerStrength.Normal, ComputerStrength.Hard, bestOf: 3, hashes: second);

        Assert.Equal(a.Outcome, b.Outcome);
        Assert.Equal(a.WinsOf(0), b.WinsOf(0));
        Assert.Equal(a.WinsOf(1), b.WinsOf(1));
        Assert.Equal(first, second);
    }

    /// <summary>Each strength against each, ten seeded matches of one round: the row's wins, draws, the column's wins.</summary>
    [Fact]
    public void Strength_table()
    {
        var strengths = Enum.GetValues<ComputerStrength>();
        var lines = new List<string> { "row vs column: row wins / draws / column wins over " + Matches + " matches" };
        lines.Add("".PadRight(8) + string.Concat(strengths.Select(s => s.ToString().PadLeft(12))));
        var hardOverEasy = 0;
        foreach (var row in strengths)
        {
            var line = row.ToString().PadRight(8);
            foreach (var column in strengths)
            {
                int w = 0, d = 0, l = 0;
                for (var seed = 1; seed <= Matches; seed++)
                {
                    // Seeds run from 101 to 110, apart from the 1 to 10 of the nine-in-ten test.
                    switch (VersusPlay.Play(100 + seed, row, column).Outcome)
                    {
                        case VersusOutcome.FirstWins: w++; break;
                        case VersusOutcome.SecondWins: l++; break;
                        default: d++; break;
                    }
                }
                if (row == ComputerStrength.Hard && column == ComputerStrength.Easy) hardOverEasy = w;
                line += $"{w}/{d}/{l}".PadLeft(12);
            }
            lines.Add(line);
        }
        // The table is written before the assertion so that it shows up on a failing run too.
        foreach (var l in lines) output.WriteLine(l);

        Assert.True(hardOverEasy >= 9, string.Join("\n", lines));
    }
}
