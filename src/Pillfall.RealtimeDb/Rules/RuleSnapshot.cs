using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Rules;

/// <summary>
/// data, newData or root inside a rule: a tree and a location in it. The node there is found
/// once, and a child is found from it, not from the root again.
/// </summary>
internal sealed class RuleSnapshot
{
    private readonly RuleReads? _reads;
    private readonly bool _fromNewData;
    private Node? _node;
    private bool _found;

    public RuleSnapshot(Node? root, string[] path, RuleReads? reads = null, bool fromNewData = false)
    {
        Root = root;
        Path = path;
        _reads = reads;
        _fromNewData = fromNewData;
    }

    private RuleSnapshot(Node? root, string[] path, Node? node, RuleReads? reads, bool fromNewData)
        : this(root, path, reads, fromNewData)
    {
        _node = node;
        _found = true;
        reads?.Read(path, fromNewData);
    }

    public Node? Root { get; }

    public string[] Path { get; }

    public Node? Node
    {
        get
        {
            if (!_found)
            {
                _reads?.Read(Path, _fromNewData);
                _node = Root?.At(Path);
                _found = true;
            }
            return _node;
        }
    }

    public static RuleSnapshot Known(Node? root, string[] path, Node? node, RuleReads? reads = null, bool fromNewData = false) =>
        new(root, path, node, reads, fromNewData);

    public RuleSnapshot Child(string relative)
    {
        // Mostly one key (a field of a record): no split for it.
        string[] keys = relative.Length > 0 && !relative.Contains('/') ? [relative] : relative.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // A child of a snapshot not looked at yet is found from the root: only the child counts as read.
        return _found
            ? new RuleSnapshot(Root, [.. Path, .. keys], _node?.At(keys), _reads, _fromNewData)
            : new RuleSnapshot(Root, [.. Path, .. keys], _reads, _fromNewData);
    }

    public RuleSnapshot? Parent() => Path.Length == 0 ? null : new RuleSnapshot(Root, Path[..^1], _reads, _fromNewData);
}
