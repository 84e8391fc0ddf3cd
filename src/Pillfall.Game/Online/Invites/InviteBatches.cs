namespace Pillfall.Game.Online.Invites;

/// <summary>
/// The rules of the invite flow: the friend list is shuffled once, then invitations go out in batches
/// of at most 50 that walk through it. A batch stops at the end of the list, so one pass never invites
/// anybody twice; the next batch starts a new pass at the top. The offset counts the invitations handed
/// out so far; since every pass hands out the whole list, its remainder by the list's length is where the
/// next batch starts.
/// </summary>
public static class InviteBatches
{
    public const int BatchSize = 50;

    /// <summary>Shuffles in place: for each i, a j from i (inclusive) to the count (exclusive) is swapped with it.</summary>
    /// <param name="range">Uniform integer in [min, max): the game's random generator, or a scripted one.</param>
    public static void Shuffle<T>(IList<T> items, Func<int, int, int> range)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(range);
        for (var i = 0; i < items.Count - 1; i++)
        {
            var j = range(i, items.Count);
            if (j < i || j >= items.Count) throw new ArgumentOutOfRangeException(nameof(range), "the random source left its range");
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    /// <summary>The next batch from <paramref name="offset"/> (invitations handed out so far) and the offset after it.</summary>
    public static (IReadOnlyList<T> Batch, int Offset) Next<T>(IReadOnlyList<T> friends, int offset)
    {
        ArgumentNullException.ThrowIfNull(friends);
        if (friends.Count == 0) return (Array.Empty<T>(), offset);
        var start = (int)((uint)offset % (uint)friends.Count);
        var n = Math.Min(BatchSize, friends.Count - start);
        var batch = new T[n];
        for (var i = 0; i < n; i++) batch[i] = friends[start + i];
        return (batch, offset + n);
    }
}
