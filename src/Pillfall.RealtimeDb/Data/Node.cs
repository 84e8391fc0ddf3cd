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
