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
            // Union into an empty set sorts the entries once itself; sorting them first would be a second sort.
            entries = entries.Union(branch.Children.Select(c => Entry(definition, c.Key, c.Value)).ToArray());
        }
        return new ChildIndex(definition, entries);
    }

    /// <summary>
    /// What a batch of sets, written in order at <paramref name="written"/>, did to the children of the node at
    /// <paramref name="path"/>: each child written below it once, old and new, whatever number of writes it had;
    /// null when a write at or above the node replaced it whole. Found once for all the indexes kept there.
    /// </summary>
    public static List<(string Key, Node? Old, Node? New)>? ChangesBelow(string[] path, Node? oldRoot, Node? newRoot, IReadOnlyList<string[]> written)
    {
        var changes = new List<(string Key, Node? Old, Node? New)>();
        HashSet<string>? keys = null;
        var oldParent = oldRoot?.At(path);
        var newParent = newRoot?.At(path);
        foreach (var keysWritten in written)
        {
            if (keysWritten.Length > path.Length && DataPath.StartsWith(keysWritten, path))
            {
                var key = keysWritten[path.Length];
                if ((keys ??= new HashSet<string>(StringComparer.Ordinal)).Add(key))
                {
                    var oldChild = oldParent?.Child(key);
                    var newChild = newParent?.Child(key);
                    if (!ReferenceEquals(oldChild, newChild))
                    {
                        changes.Add((key, oldChild, newChild));
                    }
                }
            }
            else if (DataPath.StartsWith(path, keysWritten))
            {
                return null;
            }
        }
        return changes;
    }

    /// <summary>
    /// The index once <paramref name="changes"/> (from <see cref="ChangesBelow"/>) made <paramref name="newRoot"/>:
    /// each changed child leaves and rejoins the order once; a node replaced whole is sorted afresh.
    /// </summary>
    public ChildIndex AfterChanges(List<(string Key, Node? Old, Node? New)>? changes, Node? newRoot)
    {
        if (changes is null)
        {
            return Build(Definition, newRoot);
        }
        if (changes.Count == 0)
        {
            return this;
        }
        var entries = Entries.ToBuilder();
        foreach (var (key, oldChild, newChild) in changes)
        {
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
