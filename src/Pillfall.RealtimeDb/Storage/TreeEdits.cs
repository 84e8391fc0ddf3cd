using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// Many sets applied to a tree at once, with the result of applying them one by one: each branch on
/// the way is copied once for the whole batch instead of once per write.
/// </summary>
internal sealed class TreeEdits
{
    private bool _replaces;
    private Node? _value;
    private Dictionary<string, TreeEdits>? _children;

    /// <summary>The tree after <paramref name="sets"/>[<paramref name="from"/>..], in order.</summary>
    public static Node? Apply(Node? root, IReadOnlyList<PreparedSet> sets, int from)
    {
        if (from >= sets.Count)
        {
            return root;
        }
        if (sets.Count - from == 1)
        {
            return Node.SetAt(root, sets[from].Path.Keys, sets[from].Value);
        }
        var edits = new TreeEdits();
        for (var i = from; i < sets.Count; i++)
        {
            edits.Add(sets[i].Path.Keys, sets[i].Value);
        }
        return edits.Apply(root);
    }

    private void Add(string[] keys, Node? value)
    {
        var edit = this;
        foreach (var key in keys)
        {
            edit._children ??= new Dictionary<string, TreeEdits>(StringComparer.Ordinal);
            if (!edit._children.TryGetValue(key, out var child))
            {
                child = new TreeEdits();
                edit._children[key] = child;
            }
            edit = child;
        }
        // A later value replaces the whole subtree, and with it every earlier change below.
        edit._replaces = true;
        edit._value = value;
        edit._children = null;
    }

    private Node? Apply(Node? current)
    {
        var start = _replaces ? _value : current;
        if (_children is null)
        {
            return start;
        }
        var branch = start as BranchNode;
        var children = branch?.ToBuilder() ?? new BranchBuilder();
        var changed = false;
        foreach (var (key, edit) in _children)
        {
            var before = branch?.Child(key);
            var after = edit.Apply(before);
            if (ReferenceEquals(before, after))
            {
                continue;
            }
            changed = true;
            children.Set(key, after);
        }
        if (!changed)
        {
            return start;
        }
        return children.ToNode();
    }
}
