using System.Collections.Immutable;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Rules;

/// <summary>Where a rule is evaluated: the data before and after the write, the rule's location, its $ variables and who asks.</summary>
internal sealed class RuleContext(Node? oldRoot, Node? newRoot, string[] path, ImmutableDictionary<string, string> wildcards, long now, RuleValue auth, RuleReads? reads = null)
{
    private RuleSnapshot? _data;
    private RuleSnapshot? _newData;

    public RuleContext(Node? oldRoot, Node? newRoot, string[] path, ImmutableDictionary<string, string> wildcards, long now, RuleValue auth, RuleReads? reads, Node? newNode)
        : this(oldRoot, newRoot, path, wildcards, now, auth, reads)
    {
        _newData = RuleSnapshot.Known(newRoot, path, newNode, reads, fromNewData: true);
    }

    public Node? OldRoot { get; } = oldRoot;

    public string[] Path { get; } = path;

    public ImmutableDictionary<string, string> Wildcards { get; } = wildcards;

    public long Now
    {
        get
        {
            reads?.ReadNow();
            return now;
        }
    }

    /// <summary>The request's verified token as rules see it (uid, provider, token), or null without one.</summary>
    public RuleValue Auth { get; } = auth;

    public RuleSnapshot Root => new(OldRoot, [], reads);

    public RuleSnapshot Data => _data ??= new RuleSnapshot(OldRoot, Path, reads);

    public RuleSnapshot NewData => _newData ??= new RuleSnapshot(newRoot, Path, reads, fromNewData: true);
}
