using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Rules;

/// <summary>
/// data, newData or root inside a rule: a tree and a location in it. The node there is found
/// once, and a child is found from it, not from the root again.
/// </summary>
internal sealed class RuleSnapshot
{
    private Node? _node;
    private bool _found;

    public RuleSnapshot(Node? root, string[] path)
    {
        Root = root;
        Path = path;
    }

    private RuleSnapshot(Node? root, string[] path, Node? node)
        : this(root, path)
    {
        _node = node;
        _found = true;
    }

    public Node? Root { get; }

    public string[] Path { get; }

    public Node? Node
    {
        get
        {
            if (!_found)
            {
                _node = Root?.At(Path);
                _found = true;
            }
            return _node;
        }
    }

    public static RuleSnapshot Known(Node? root, string[] path, Node? node) => new(root, path, node);

    public RuleSnapshot Child(string relative)
    {
        var keys = relative.Split('/', StringSplitOptions.RemoveEmptyEntries);
        return new RuleSnapshot(Root, [.. Path, .. keys], Node?.At(keys));
    }

    public RuleSnapshot? Parent() => Path.Length == 0 ? null : new RuleSnapshot(Root, Path[..^1]);
}
