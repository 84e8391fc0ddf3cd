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

    /// <summary>The state after one value was put at one path.</summary>
    public DbState With(ReadOnlySpan<string> path, Node? newRoot)
    {
        var indexes = Indexes;
        foreach (var (id, index) in Indexes)
        {
            var updated = index.AfterWrite(Root, newRoot, path);
            if (!ReferenceEquals(updated, index))
            {
                indexes = indexes.SetItem(id, updated);
            }
        }
        return new DbState(newRoot, indexes);
    }
}
