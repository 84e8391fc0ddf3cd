using System.Collections.Immutable;
using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Queries;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// One committed version of the database: the tree and its kept indexes. Readers take the
/// current one and never see a write that is not on disk yet.
/// </summary>
internal sealed record DbState(Node? Root, ImmutableDictionary<string, ChildIndex> Indexes)
{
    public ChildIndex? IndexFor(ReadOnlySpan<string> path, string name) =>
        Indexes.TryGetValue(IndexDefinition.IdOf(path, name), out var index) ? index : null;

    /// <summary>The state once a batch of sets, in order, has made <paramref name="newRoot"/> of this tree.</summary>
    public DbState AfterBatch(Node? newRoot, IReadOnlyList<PreparedSet> sets)
    {
        var indexes = Indexes;
        var written = new string[sets.Count][];
        for (var i = 0; i < sets.Count; i++)
        {
            written[i] = sets[i].Path.Keys;
        }
        // The leaderboard's indexes share one parent: its changed children are looked up once for all of them.
        var changesAt = new Dictionary<string, List<(string Key, Node? Old, Node? New)>?>(StringComparer.Ordinal);
        foreach (var (id, index) in Indexes)
        {
            var parent = string.Join('/', index.Definition.Path);
            if (!changesAt.TryGetValue(parent, out var changes))
            {
                changes = ChildIndex.ChangesBelow(index.Definition.Path, Root, newRoot, written);
                changesAt[parent] = changes;
            }
            var updated = index.AfterChanges(changes, newRoot);
            if (!ReferenceEquals(updated, index))
            {
                indexes = indexes.SetItem(id, updated);
            }
        }
        return new DbState(newRoot, indexes);
    }
}
