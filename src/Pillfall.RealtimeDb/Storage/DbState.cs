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
        foreach (var (id, index) in Indexes)
        {
            var updated = index.AfterBatch(Root, newRoot, sets.Select(s => s.Path.Keys));
            if (!ReferenceEquals(updated, index))
            {
                indexes = indexes.SetItem(id, updated);
            }
        }
        return new DbState(newRoot, indexes);
    }
}
