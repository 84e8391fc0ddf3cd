using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// The writes accepted so far in one batch. Their tree is only made when a rule check needs the state so
/// far, and once at the end for the whole batch.
/// </summary>
internal sealed class BatchState
{
    private readonly List<PreparedSet> _accepted = [];
    private Node? _tree;
    private int _applied;

    public BatchPaths Paths { get; } = new();

    public IReadOnlyList<PreparedSet> Accepted => _accepted;

    public void Begin(Node? root)
    {
        _accepted.Clear();
        Paths.Clear();
        _tree = root;
        _applied = 0;
    }

    public void Accept(IReadOnlyList<PreparedSet> sets)
    {
        foreach (var set in sets)
        {
            _accepted.Add(set);
            Paths.Add(set.Path);
        }
    }

    /// <summary>The tree with every accepted set applied.</summary>
    public Node? Tree()
    {
        if (_applied < _accepted.Count)
        {
            _tree = TreeEdits.Apply(_tree, _accepted, _applied);
            _applied = _accepted.Count;
        }
        return _tree;
    }
}
