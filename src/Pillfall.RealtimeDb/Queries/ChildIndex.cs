using System.Collections.Immutable;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Queries;

/// <summary>
/// The children of one node sorted by one index, kept up to date batch by batch, so a ranking
/// query reads its top entries without sorting the table.
/// </summary>
internal sealed class ChildIndex
{
    private ChildIndex(IndexDefinition definition, ImmutableSortedSet<IndexEntry> entries)
    {
        Definition = definition;
        Entries = entries;
    }

    public IndexDefinition Definition { get; }

    public ImmutableSortedSet<IndexEntry> Entries { get; }

    public static ChildIndex Build(IndexDefinition definition, Node? root)
    {
        var entries = ImmutableSortedSet<IndexEntry>.Empty.WithComparer(IndexEntryComparer.ByValue);
        if (root?.At(definition.Path) is BranchNode branch)
        {
            var all = branch.Children.Select(c => Entry(definition, c.Key, c.Value)).ToArray();
            Array.Sort(all, IndexEntryComparer.ByValue);
            entries = entries.Union(all);
        }
        return new ChildIndex(definition, entries);
    }

    /// <summary>
    /// The index once <paramref name="written"/> turned <paramref name="oldRoot"/> into <paramref name="newRoot"/>:
    /// each child written below the indexed node leaves and rejoins the order once, whatever number of writes
    /// it had; a write at or above the indexed node sorts it afresh.
    /// </summary>
    public ChildIndex AfterBatch(Node? oldRoot, Node? newRoot, IEnumerable<string[]> written)
    {
        var path = Definition.Path;
        HashSet<string>? keys = null;
        foreach (var keysWritten in written)
        {
            if (keysWritten.Length > path.Length && DataPath.StartsWith(keysWritten, path))
            {
                (keys ??= new HashSet<string>(StringComparer.Ordinal)).Add(keysWritten[path.Length]);
            }
            else if (DataPath.StartsWith(path, keysWritten))
            {
                return Build(Definition, newRoot);
            }
        }
        if (keys is null)
        {
            return this;
        }
        var oldParent = oldRoot?.At(path);
        var newParent = newRoot?.At(path);
        var entries = Entries.ToBuilder();
        foreach (var key in keys)
        {
            var oldChild = oldParent?.Child(key);
            var newChild = newParent?.Child(key);
            if (ReferenceEquals(oldChild, newChild))
            {
                continue;
            }
            if (oldChild is not null)
            {
                entries.Remove(Entry(Definition, key, oldChild));
            }
            if (newChild is not null)
            {
                entries.Add(Entry(Definition, key, newChild));
            }
        }
        return new ChildIndex(Definition, entries.ToImmutable());
    }

    public static Node? ValueOf(IndexDefinition definition, Node child) =>
        definition.ByValue ? child : child.At(definition.ChildPath);

    private static IndexEntry Entry(IndexDefinition definition, string key, Node child) =>
        new(ValueOf(definition, child), key, 0, child);
}
