using System.Collections.Immutable;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Rules;

/// <summary>Where a rule is evaluated: the data before and after the write, the rule's location and its $ variables.</summary>
internal sealed class RuleContext(Node? oldRoot, Node? newRoot, string[] path, ImmutableDictionary<string, string> wildcards, long now)
{
    private RuleSnapshot? _data;
    private RuleSnapshot? _newData;

    public RuleContext(Node? oldRoot, Node? newRoot, string[] path, ImmutableDictionary<string, string> wildcards, long now, Node? newNode)
        : this(oldRoot, newRoot, path, wildcards, now)
    {
        _newData = RuleSnapshot.Known(newRoot, path, newNode);
    }

    public Node? OldRoot { get; } = oldRoot;

    public string[] Path { get; } = path;

    public ImmutableDictionary<string, string> Wildcards { get; } = wildcards;

    public long Now { get; } = now;

    public RuleSnapshot Root => new(OldRoot, []);

    public RuleSnapshot Data => _data ??= new RuleSnapshot(OldRoot, Path);

    public RuleSnapshot NewData => _newData ??= new RuleSnapshot(newRoot, Path);
}
