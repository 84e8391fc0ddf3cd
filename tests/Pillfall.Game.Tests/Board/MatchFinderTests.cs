using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Xunit;

namespace Pillfall.Game.Tests.Board;

public sealed class MatchFinderTests
{
    public static TheoryData<string, int> Lines => new()
    {
        { "column of four", 4 },
        { "row of five", 5 },
        { "L sharing a corner", 7 },
        { "three only", 0 },
        { "four broken by a colour", 0 },
        { "four broken by a gone piece", 0 },
        { "row and column apart", 8 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Lines_of_four_or_more_match_in_rows_and_columns_and_each_piece_counts_once(string shape, int matched)
    {
        var g = new PieceGrid();
        switch (shape)
        {
            case "column of four":
                for (var y = 0; y < 4; y++) g.Single(GameColor.RED, 2, y);
                break;
            case "row of five":
                for (var x = 1; x < 6; x++) g.Virus(GameColor.BLUE, x, 3);
                break;
            case "L sharing a corner":
                for (var x = 0; x < 4; x++) g.Single(GameColor.YELLOW, x, 0);
                for (var y = 1; y < 4; y++) g.Virus(GameColor.YELLOW, 0, y);
                break;
            case "three only":
                for (var x = 0; x < 3; x++) g.Virus(GameColor.RED, x, 0);
                break;
            case "four broken by a colour":
                g.Virus(GameColor.RED, 0, 0);
                g.Virus(GameColor.RED, 1, 0);
                g.Single(GameColor.BLUE, 2, 0);
                g.Single(GameColor.RED, 3, 0);
                g.Single(GameColor.RED, 4, 0);
                break;
            case "four broken by a gone piece":
                for (var x = 0; x < 4; x++) g.Virus(GameColor.RED, x, 5);
                g.Cells[2, 5]!.OnBoard = false;
                break;
            default:
                for (var x = 4; x < 8; x++) g.Single(GameColor.BLUE, x, 15);
                for (var y = 0; y < 4; y++) g.Virus(GameColor.YELLOW, 0, y);
                break;
        }

        var found = new MatchFinder<Piece>().Find(g.Cells, g.Width, g.Height);

        Assert.Equal(matched, found.Count);
        Assert.All(found, p => Assert.True(p.OnBoard));
    }

    [Fact]
    public void One_finder_searches_again_from_nothing_each_time()
    {
        var g = new PieceGrid();
        for (var y = 0; y < 4; y++) g.Single(GameColor.RED, 2, y);
        var finder = new MatchFinder<Piece>();

        Assert.Equal(4, finder.Find(g.Cells, g.Width, g.Height).Count);
        g.Cells[2, 0] = null;
        Assert.Empty(finder.Find(g.Cells, g.Width, g.Height));
    }

    [Theory]
    // what stands at (0, 0), (1, 0), (2, 0) and (4, 0); the candidate is RED at (3, 0)
    [InlineData("RRR.", true)]
    [InlineData("RRB.", false)]
    [InlineData(".RRR", true)] // the run 1 to 4 joins across the candidate
    [InlineData("R.RR", false)]
    [InlineData("rrr.", false)] // pill halves never count for placement
    public void A_virus_that_would_complete_four_in_a_row_is_refused(string row, bool refused)
    {
        var g = new PieceGrid();
        int[] columns = [0, 1, 2, 4];
        for (var i = 0; i < 4; i++)
        {
            switch (row[i])
            {
                case 'R': g.Virus(GameColor.RED, columns[i], 0); break;
                case 'B': g.Virus(GameColor.BLUE, columns[i], 0); break;
                case 'r': g.Single(GameColor.RED, columns[i], 0); break;
            }
        }

        Assert.Equal(refused, MatchFinder<Piece>.WouldCompleteLine(g.Cells, g.Width, g.Height, GameColor.RED, 3, 0, horizontal: true));
        Assert.False(MatchFinder<Piece>.WouldCompleteLine(g.Cells, g.Width, g.Height, GameColor.RED, 3, 0, horizontal: false));
    }

    [Fact]
    public void The_column_test_stops_at_the_top_of_the_board()
    {
        var g = new PieceGrid();
        g.Virus(GameColor.BLUE, 5, 13);
        g.Virus(GameColor.BLUE, 5, 14);
        g.Virus(GameColor.BLUE, 5, 15);

        Assert.True(MatchFinder<Piece>.WouldCompleteLine(g.Cells, g.Width, g.Height, GameColor.BLUE, 5, 12, horizontal: false));
        Assert.False(MatchFinder<Piece>.WouldCompleteLine(g.Cells, g.Width, g.Height, GameColor.BLUE, 5, 11, horizontal: false));
    }
}
