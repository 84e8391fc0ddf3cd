using System.Text;

namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// One immutable node of the database tree. An absent node is null: the tree never holds
/// nulls or empty objects, as the hosted service drops both.
/// </summary>
internal abstract class Node
{
    public abstract Node? Child(string key);

    /// <summary>The node at a path below this one, or null when nothing is there.</summary>
    public Node? At(ReadOnlySpan<string> path)
    {
        Node? node = this;
        foreach (var key in path)
        {
            node = node.Child(key);
            if (node is null)
            {
                return null;
            }
        }
        return node;
    }

    /// <summary>A new tree with <paramref name="value"/> at the path below <paramref name="root"/>.</summary>
    public static Node? SetAt(Node? root, ReadOnlySpan<string> path, Node? value)
    {
        if (path.IsEmpty)
        {
            return value;
        }
        var branch = root as BranchNode;
        var key = path[0];
        var oldChild = branch?.Child(key);
        var newChild = SetAt(oldChild, path[1..], value);
        if (ReferenceEquals(oldChild, newChild))
        {
            return root;
        }
        return BranchNode.WithChild(branch, key, newChild);
    }

    /// <summary>
    /// About how many bytes the node's compact JSON takes: what the store size limit counts. A branch
    /// keeps its figure, so a table is walked once, not at every write below it.
    /// </summary>
    public static long JsonBytes(Node? node)
    {
        switch (node)
        {
            case null:
                return 0;
            case LeafNode { Kind: LeafKind.String } leaf:
                return Encoding.UTF8.GetByteCount(leaf.Text!) + 2;
            case LeafNode leaf:
                return leaf.ToString().Length;
            default:
                var branch = (BranchNode)node;
                if (branch.KnownJsonBytes is { } known)
                {
                    return known;
                }
                long bytes = 1;
                foreach (var (key, child) in branch.Children)
                {
                    bytes += MemberBytes(key, child);
                }
                branch.KnownJsonBytes = bytes;
                return bytes;
        }
    }

    /// <summary>What the member at <paramref name="path"/> adds to the JSON of <paramref name="root"/>: its key and value.</summary>
    public static long JsonBytesAt(Node? root, ReadOnlySpan<string> path) => MemberJsonBytes(path, root?.At(path));

    /// <summary>What <paramref name="node"/> adds to the JSON of a tree when it stands at <paramref name="path"/>: its key and value.</summary>
    public static long MemberJsonBytes(ReadOnlySpan<string> path, Node? node) =>
        path.IsEmpty || node is null ? JsonBytes(node) : MemberBytes(path[^1], node);

    // "key":value followed by a comma or the closing brace.
    private static long MemberBytes(string key, Node child) => Encoding.UTF8.GetByteCount(key) + 4 + JsonBytes(child);

    /// <summary>Deep equality, as the rules' == and the indexes need it.</summary>
    public static bool DeepEquals(Node? a, Node? b)
    {
        if (ReferenceEquals(a, b))
        {
            return true;
        }
        if (a is LeafNode la && b is LeafNode lb)
        {
            return (la.Kind == lb.Kind || la.IsNumber && lb.IsNumber)
                && ValueComparer.Instance.Compare(la, lb) == 0;
        }
        if (a is BranchNode ba && b is BranchNode bb)
        {
            if (ba.Children.Count != bb.Children.Count)
            {
                return false;
            }
            foreach (var (key, child) in ba.Children)
            {
                if (!DeepEquals(child, bb.Child(key)))
                {
                    return false;
                }
            }
            return true;
        }
        return false;
    }
}
