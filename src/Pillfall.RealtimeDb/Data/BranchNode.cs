using System.Collections.Immutable;
using System.Runtime.CompilerServices;

namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// An object with at least one child. Children are kept in the hosted key order, so every
/// answer lists them the way the hosted service does, and a change copies only one path.
/// A branch of up to <see cref="ArrayLimit"/> children (a record) keeps them in two sorted arrays, its
/// key array shared with every branch of the same keys: a record costs a few objects instead of one
/// tree node per field, and the collector has that much less to copy for each record written. A larger
/// branch (a table) keeps a balanced tree, so one change there stays O(log n).
/// </summary>
internal sealed class BranchNode : Node
{
    /// <summary>The most children a branch keeps in arrays; one more and it keeps a tree.</summary>
    public const int ArrayLimit = 32;

    // Keys in key order with the values at the same places; or no keys, and the values are a tree.
    private readonly string[]? _keys;
    private readonly object _values;
    private long _jsonBytes = -1;

    /// <summary>A small branch of sorted, distinct keys; the arrays are its own from now on.</summary>
    private BranchNode(string[] keys, Node[] values)
        : this(values, KeySets.Share(keys))
    {
    }

    /// <summary>A small branch of keys another branch holds already (shared as far as they can be).</summary>
    private BranchNode(Node[] values, string[] heldKeys)
    {
        _keys = heldKeys;
        _values = values;
    }

    private BranchNode(ImmutableSortedDictionary<string, Node> tree)
    {
        _values = tree;
    }

    public int Count => _keys is not null ? _keys.Length : Tree.Count;

    /// <summary>The children in key order.</summary>
    public ChildList Children => new(_keys, _keys is not null ? Unsafe.As<Node[]>(_values) : null, _keys is null ? Tree : null);

    /// <summary>Whether the children are kept in arrays (the form of a small branch).</summary>
    internal bool IsCompact => _keys is not null;

    private ImmutableSortedDictionary<string, Node> Tree => Unsafe.As<ImmutableSortedDictionary<string, Node>>(_values);

    /// <summary>The size <see cref="Node.JsonBytes"/> found for this branch, once asked.</summary>
    public long? KnownJsonBytes
    {
        get
        {
            var bytes = Volatile.Read(ref _jsonBytes);
            return bytes < 0 ? null : bytes;
        }
        set => Volatile.Write(ref _jsonBytes, value ?? -1);
    }

    public override Node? Child(string key)
    {
        if (_keys is null)
        {
            return Tree.TryGetValue(key, out var child) ? child : null;
        }
        var at = IndexOf(_keys, key);
        return at >= 0 ? Unsafe.As<Node[]>(_values)[at] : null;
    }

    /// <summary>A branch of <paramref name="children"/>, in whichever form suits its size; null when there are none.</summary>
    public static BranchNode? Of(ImmutableSortedDictionary<string, Node> children)
    {
        if (children.IsEmpty)
        {
            return null;
        }
        children = children.WithComparers(KeyComparer.Instance);
        if (children.Count > ArrayLimit)
        {
            return new BranchNode(children);
        }
        var keys = new string[children.Count];
        var values = new Node[children.Count];
        var i = 0;
        foreach (var (key, child) in children)
        {
            keys[i] = key;
            values[i++] = child;
        }
        return new BranchNode(keys, values);
    }

    /// <summary>A branch of keys already sorted and distinct, with their values; the arrays become its own.</summary>
    internal static BranchNode? OfSorted(string[] keys, Node[] values)
    {
        if (keys.Length == 0)
        {
            return null;
        }
        return keys.Length <= ArrayLimit ? new BranchNode(keys, values) : new BranchNode(TreeBuilder(keys, values).ToImmutable());
    }

    /// <summary>A tree builder holding sorted, distinct keys with their values: where a branch grows past the arrays.</summary>
    internal static ImmutableSortedDictionary<string, Node>.Builder TreeBuilder(ReadOnlySpan<string> keys, ReadOnlySpan<Node> values)
    {
        var tree = ImmutableSortedDictionary.CreateBuilder<string, Node>(KeyComparer.Instance);
        for (var i = 0; i < keys.Length; i++)
        {
            tree.Add(keys[i], values[i]);
        }
        return tree;
    }

    /// <summary>The branch with one child replaced or removed; null when it ends up empty.</summary>
    public static BranchNode? WithChild(BranchNode? branch, string key, Node? child)
    {
        if (branch is null)
        {
            return child is null ? null : new BranchNode([key], [child]);
        }
        if (branch._keys is null)
        {
            var tree = child is null ? branch.Tree.Remove(key) : branch.Tree.SetItem(key, child);
            return ReferenceEquals(tree, branch.Tree) ? branch : Of(tree);
        }
        var keys = branch._keys;
        var values = Unsafe.As<Node[]>(branch._values);
        var at = IndexOf(keys, key);
        if (at >= 0)
        {
            if (child is null)
            {
                return keys.Length == 1 ? null : new BranchNode(Without(keys, at), Without(values, at));
            }
            if (ReferenceEquals(values[at], child))
            {
                return branch;
            }
            var replaced = (Node[])values.Clone();
            replaced[at] = child;
            return new BranchNode(replaced, keys);
        }
        if (child is null)
        {
            return branch;
        }
        at = ~at;
        // One past the limit, the grown arrays become a tree.
        return OfSorted(With(keys, at, key), With(values, at, child));
    }

    /// <summary>A builder that starts from this branch's children.</summary>
    public BranchBuilder ToBuilder() => _keys is null
        ? new BranchBuilder(Tree)
        : new BranchBuilder(_keys, Unsafe.As<Node[]>(_values));

    /// <summary>Where <paramref name="key"/> is among sorted keys, or the complement of where it would go.</summary>
    internal static int IndexOf(ReadOnlySpan<string> keys, string key)
    {
        // The keys of a record and the keys asked for are mostly the same strings: a glance at each first.
        if (keys.Length <= 16)
        {
            for (var i = 0; i < keys.Length; i++)
            {
                if (ReferenceEquals(keys[i], key))
                {
                    return i;
                }
            }
        }
        var low = 0;
        var high = keys.Length - 1;
        while (low <= high)
        {
            var middle = (low + high) >>> 1;
            var order = KeyComparer.Instance.Compare(keys[middle], key);
            if (order == 0)
            {
                return middle;
            }
            if (order < 0)
            {
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }
        return ~low;
    }

    private static T[] With<T>(T[] items, int at, T item)
    {
        var grown = new T[items.Length + 1];
        Array.Copy(items, grown, at);
        grown[at] = item;
        Array.Copy(items, at, grown, at + 1, items.Length - at);
        return grown;
    }

    private static T[] Without<T>(T[] items, int at)
    {
        var shrunk = new T[items.Length - 1];
        Array.Copy(items, shrunk, at);
        Array.Copy(items, at + 1, shrunk, at, shrunk.Length - at);
        return shrunk;
    }
}
