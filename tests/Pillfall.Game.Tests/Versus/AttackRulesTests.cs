using Pillfall.Engine.Platform;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Versus.Rules;
using Xunit;

namespace Pillfall.Game.Tests.Versus;

/// <summary>What a chain sends: groups counted in a clearing, the halves a turn's groups send, the columns they drop into.</summary>
public sealed class AttackRulesTests
{
    // "R0,0" is a red piece at column 0, row 0; B blue, Y yellow.
    private static RoundPiece[] Pieces(string cells) => cells.Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .Select((c, i) =>
        {
            var xy = c[1..].Split(',');
            var color = c[0] switch { 'R' => GameColor.RED, 'B' => GameColor.BLUE, _ => GameColor.YELLOW };
            return new RoundPiece(i, color, false, int.Parse(xy[0]), int.Parse(xy[1]));
        })
        .ToArray();

    private static string Letters(IEnumerable<GameColor> colors) => string.Concat(colors.Select(c => c.ToString()[0]));

    [Theory]
    [InlineData("R0,0 R1,0 R2,0 R3,0", "R")] // one line
    [InlineData("R0,0 R1,0 R2,0 R3,0 R4,0", "R")] // five in a row are one group
    [InlineData("R0,0 R1,0 R2,0 R3,0 R0,1 R0,2 R0,3", "R")] // a row and a column sharing a corner: one group
    [InlineData("R0,0 R1,0 R2,0 R3,0 R0,5 R1,5 R2,5 R3,5", "RR")] // two lines of one colour apart: two groups
    [InlineData("R0,0 R1,0 R2,0 R3,0 B0,1 B1,1 B2,1 B3,1", "RB")] // two colours side by side: two groups
    [InlineData("Y7,0 Y7,1 Y7,2 Y7,3 R0,0 R1,0 R2,0 R3,0 B0,4 B1,4 B2,4 B3,4", "YRB")] // three, in the clearing's order
    public void A_clearing_counts_one_group_for_each_colour_touching_side_by_side(string cells, string expected)
    {
        var colors = new List<GameColor>();
        AttackRules.AddGroups(Pieces(cells), colors);

        Assert.Equal(expected, Letters(colors));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("R", "")] // one group sends nothing
    [InlineData("RB", "RB")]
    [InlineData("RRY", "RRY")]
    [InlineData("RBYR", "RBYR")]
    [InlineData("RBYRB", "RBYR")] // never more than four, the first four groups' colours
    [InlineData("YYYYYYY", "YYYY")]
    public void A_turn_of_two_or_more_groups_sends_that_many_halves_in_their_colours_up_to_four(string groups, string sent)
    {
        var colors = groups.Select(c => c switch { 'R' => GameColor.RED, 'B' => GameColor.BLUE, _ => GameColor.YELLOW }).ToList();

        Assert.Equal(sent, Letters(AttackRules.Sent(colors)));
    }

    [Theory]
    [InlineData(8, 1)]
    [InlineData(8, 4)]
    [InlineData(8, 8)]
    [InlineData(3, 4)] // a narrow bottle takes no more halves than it has columns
    public void Sent_halves_drop_into_different_columns_of_the_bottle(int width, int count)
    {
        for (var seed = 0; seed < 50; seed++)
        {
            var columns = AttackRules.Columns(new EngineRandom(seed), width, count);

            Assert.Equal(Math.Min(width, count), columns.Length);
            Assert.Equal(columns.Length, columns.Distinct().Count());
            Assert.All(columns, c => Assert.InRange(c, 0, width - 1));
            Assert.Equal(columns, AttackRules.Columns(new EngineRandom(seed), width, count));
        }
    }

    [Fact]
    public void The_columns_are_spread_over_the_whole_bottle()
    {
        var random = new EngineRandom(3);
        var seen = new HashSet<int>();
        for (var i = 0; i < 40; i++) seen.UnionWith(AttackRules.Columns(random, 8, 2));

        Assert.Equal(8, seen.Count);
    }
}
