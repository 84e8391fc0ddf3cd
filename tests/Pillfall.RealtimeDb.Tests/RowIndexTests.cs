/*
 * Checks RowIndex directly, without a server or disk: Has answers for a row at exactly that path,
 * HasRowsBelow for rows deeper down. Most cases start from the small tree that Filled builds anew
 * for each test, so removals in one test do not reach another.
 */
using Pillfall.RealtimeDb.Storage;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>The rows the store knows of, kept by parent: asked by whole path, with the paths above them counted.</summary>
public sealed class RowIndexTests
{
    /// <summary>
    /// "Leader" is the start of a key and "b/c" the tail of a path; neither may match, since paths
    /// are compared key by key from the root.
    /// </summary>
    [Theory]
    [InlineData("Leaderboard/a", true, false)]
    [InlineData("Leaderboard/b/c", true, false)]
    [InlineData("top", true, false)]
    [InlineData("Leaderboard", false, true)]
    [InlineData("Leaderboard/b", false, true)]
    [InlineData("", false, true)]
    [InlineData("Leaderboard/c", false, false)]
    [InlineData("Leader", false, false)]
    [InlineData("b/c", false, false)]
    public void A_row_is_found_by_its_whole_path_and_the_paths_above_it_know_of_it(string path, bool row, bool rowsBelow)
    {
        var rows = Filled();

        Assert.Equal(row, rows.Has(path));
        Assert.Equal(rowsBelow, rows.HasRowsBelow(path));
    }

    [Fact]
    public void Removing_the_last_row_below_a_path_forgets_the_path()
    {
        var rows = Filled();

        rows.Remove("Leaderboard/b/c");
        // This row was never added, so removing it must leave the count for Leaderboard alone;
        // a/its row still stands below.
        rows.Remove("Leaderboard/c");

        Assert.False(rows.Has("Leaderboard/b/c"));
        Assert.False(rows.HasRowsBelow("Leaderboard/b"));
        Assert.True(rows.HasRowsBelow("Leaderboard"));
        rows.Remove("Leaderboard/a");
        Assert.False(rows.HasRowsBelow("Leaderboard"));
        Assert.True(rows.HasRowsBelow(""));
        // Filled added "top" twice, so one removal emptying the root shows that the second Add was
        // not counted.
        rows.Remove("top");
        Assert.False(rows.HasRowsBelow(""));
    }

    /// <summary>
    /// The empty path is the root: a row there counts as present but not as lying below itself.
    /// </summary>
    [Fact]
    public void The_row_of_the_whole_tree_is_a_row_of_its_own()
    {
        var rows = new RowIndex();

        rows.Add("");

        Assert.True(rows.Has(""));
        Assert.False(rows.HasRowsBelow(""));
        rows.Remove("");
        Assert.False(rows.Has(""));
    }

    private static RowIndex Filled()
    {
        var rows = new RowIndex();
        rows.Add("Leaderboard/a", "a");
        rows.Add("Leaderboard/b/c");
        rows.Add("top");
        // Twice is once.
        rows.Add("top");
        return rows;
    }
}
