namespace Pillfall.RealtimeDb.Rules;

/// <summary>The rules at one level of the tree: named children, at most one $wildcard child.</summary>
internal sealed class RuleNode
{
    public Func<RuleContext, RuleValue>? Read { get; set; }

    public Func<RuleContext, RuleValue>? Write { get; set; }

    public Func<RuleContext, RuleValue>? Validate { get; set; }

    public List<string> IndexOn { get; } = [];

    public Dictionary<string, RuleNode> Children { get; } = new(StringComparer.Ordinal);

    public string? WildcardName { get; set; }

    public RuleNode? Wildcard { get; set; }

    /// <summary>The rules for one key below this level and, for a wildcard, the name it binds.</summary>
    public (RuleNode? Node, string? Binds) For(string key)
    {
        if (Children.TryGetValue(key, out var named))
        {
            return (named, null);
        }
        return (Wildcard, WildcardName);
    }
}
