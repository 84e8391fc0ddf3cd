using Pillfall.Game.Online.Invites;
using Xunit;

namespace Pillfall.Game.Tests.Leaderboard;

public sealed class InviteBatchTests
{
    public static TheoryData<int, int[][]> Passes => new()
    {
        // friends, then each batch as (first index, count)
        { 120, [[0, 50], [50, 50], [100, 20], [0, 50]] },
        { 50, [[0, 50], [0, 50]] },
        { 70, [[0, 50], [50, 20], [0, 50]] },
        { 3, [[0, 3], [0, 3]] },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void Batches_walk_through_the_list_and_a_pass_never_invites_anybody_twice(int count, int[][] expected)
    {
        var friends = Enumerable.Range(0, count).Select(i => "f" + i).ToList();
        var offset = 0;
        var handedOut = 0;
        foreach (var step in expected)
        {
            (var batch, offset) = InviteBatches.Next(friends, offset);
            Assert.Equal(friends.Skip(step[0]).Take(step[1]), batch);
            Assert.Equal(batch.Count, batch.Distinct().Count());
            // The offset counts every invitation handed out so far, across passes.
            handedOut += step[1];
            Assert.Equal(handedOut, offset);
        }
    }

    [Fact]
    public void An_empty_list_gives_an_empty_batch_and_keeps_the_offset()
    {
        var (batch, offset) = InviteBatches.Next(Array.Empty<string>(), 7);
        Assert.Empty(batch);
        Assert.Equal(7, offset);
    }

    [Fact]
    public void The_shuffle_swaps_each_place_with_the_one_the_random_source_picks()
    {
        var items = new List<string> { "a", "b", "c", "d", "e" };
        var picks = new Queue<int>([3, 1, 4, 3]);
        var asked = new List<(int, int)>();

        InviteBatches.Shuffle(items, (min, max) =>
        {
            asked.Add((min, max));
            return picks.Dequeue();
        });

        // i=0 swaps with 3, i=1 with itself, i=2 with 4, i=3 with itself.
        Assert.Equal(["d", "b", "e", "a", "c"], items);
        Assert.Equal([(0, 5), (1, 5), (2, 5), (3, 5)], asked);
    }

    [Fact]
    public void A_random_source_outside_its_range_is_refused()
    {
        var items = new List<int> { 1, 2, 3 };
        Assert.Throws<ArgumentOutOfRangeException>(() => InviteBatches.Shuffle(items, (_, max) => max));
    }
}
