using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Rules;

/// <summary>data, newData or root inside a rule: a tree and a location in it.</summary>
internal sealed class RuleSnapshot(Node? root, string[] path)
{
    public Node? Root { get; } = root;

    public string[] Path { get; } = path;

    public Node? Node => Root?.At(Path);

    public RuleSnapshot Child(string relative) =>
        new(Root, [.. Path, .. relative.Split('/', StringSplitOptions.RemoveEmptyEntries)]);

    public RuleSnapshot? Parent() => Path.Length == 0 ? null : new RuleSnapshot(Root, Path[..^1]);
}
