using System.Collections.Immutable;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Queries;

/// <summary>
/// The children of one node sorted by one index, kept up to date write by write, so a ranking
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

    public ChildIndex AfterWrite(Node? oldRoot, Node? newRoot, ReadOnlySpan<string> written)
    {
        var path = Definition.Path;
        if (written.Length > path.Length && DataPath.StartsWith(written, path))
        {
            var key = written[path.Length];
            var oldChild = oldRoot?.At(path)?.Child(key);
            var newChild = newRoot?.At(path)?.Child(key);
            var entries = Entries;
            if (oldChild is not null)
            {
                entries = entries.Remove(Entry(Definition, key, oldChild));
            }
            if (newChild is not null)
            {
                entries = entries.Add(Entry(Definition, key, newChild));
            }
            return new ChildIndex(Definition, entries);
        }
        if (DataPath.StartsWith(path, written))
        {
            return Build(Definition, newRoot);
        }
        return this;
    }

    public static Node? ValueOf(IndexDefinition definition, Node child) =>
        definition.ByValue ? child : child.At(definition.ChildPath);

    private static IndexEntry Entry(IndexDefinition definition, string key, Node child) =>
        new(ValueOf(definition, child), key, 0, child);
}
