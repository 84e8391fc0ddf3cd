using System.Collections.Immutable;
using System.Text.Json;
using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Queries;

namespace Pillfall.RealtimeDb.Rules;

/// <summary>
/// A rules file in the hosted format. Reads and writes are granted by the first .read or
/// .write on the way from the root to the location that says true (deeper rules cannot take
/// a grant back); every .validate on that way and below it, where the new data exists, must
/// say true; .indexOn names the orders a query may use at that level.
/// </summary>
internal sealed class RuleSet
{
    private readonly RuleNode _root;

    private RuleSet(RuleNode root)
    {
        _root = root;
    }

    /// <summary>Reads rules JSON ({"rules": {...}}); a malformed file throws <see cref="FormatException"/>.</summary>
    public static RuleSet Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException e)
        {
            throw new FormatException("The rules are not valid JSON: " + e.Message, e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("rules", out var rules))
            {
                throw new FormatException("The rules file must be an object with a \"rules\" member.");
            }
            return new RuleSet(ReadNode(rules, ImmutableHashSet<string>.Empty, "/"));
        }
    }

    public bool CanRead(Node? root, ReadOnlySpan<string> path, long now, RuleValue auth = default) =>
        Grants(path, now, auth, root, root, static n => n.Read);

    /// <summary>Whether a write at <paramref name="path"/> is granted; <paramref name="reads"/>, when given, learns what the check looked at.</summary>
    public bool CanWrite(Node? oldRoot, Node? newRoot, ReadOnlySpan<string> path, long now, RuleValue auth = default, RuleReads? reads = null) =>
        Grants(path, now, auth, oldRoot, newRoot, static n => n.Write, reads);

    /// <summary>
    /// Whether the rules refuse a write at <paramref name="path"/> (with <paramref name="orBelow"/>, at any path below
    /// it) whatever data it carries, so that its body need not be read: every .write on the way says no without
    /// looking at the data or the time, and, for a write below, no .write waits further down.
    /// </summary>
    public bool RefusesWhateverTheData(Node? root, ReadOnlySpan<string> path, bool orBelow, long now, RuleValue auth)
    {
        var reads = new RuleReads();
        // The write check itself, with the present data standing for the new: refused, and it looked at no data.
        if (CanWrite(root, root, path, now, auth, reads) || reads.Paths.Count > 0 || reads.UsedNow)
        {
            return false;
        }
        if (!orBelow)
        {
            return true;
        }
        // A walk that stopped above the location met no rules for the keys below it.
        var levels = Walk(path);
        return levels.Count <= path.Length || !HasWriteBelow(levels[^1].Node);
    }

    /// <summary>Every .validate touched by a write at <paramref name="path"/> passes.</summary>
    public bool Validates(Node? oldRoot, Node? newRoot, ReadOnlySpan<string> path, long now, RuleValue auth = default, RuleReads? reads = null)
    {
        foreach (var (node, here, wildcards) in Walk(path))
        {
            var last = here.Length == path.Length;
            // A level above the location without a .validate needs nothing of the data.
            if (node.Validate is null && !last)
            {
                continue;
            }
            reads?.Read(here, fromNewData: true);
            var newHere = newRoot?.At(here);
            if (node.Validate is not null && newHere is not null
                && !Passes(node.Validate, new RuleContext(oldRoot, newRoot, here, wildcards, now, auth, reads, newHere)))
            {
                return false;
            }
            if (last)
            {
                return ValidatesBelow(node, newHere, here, wildcards, oldRoot, newRoot, now, auth, reads);
            }
        }
        // The rules end above the location: nothing deeper validates.
        return true;
    }

    /// <summary>Whether the rules at <paramref name="path"/> list <paramref name="name"/> in ".indexOn".</summary>
    public bool HasIndex(ReadOnlySpan<string> path, string name)
    {
        var node = _root;
        foreach (var key in path)
        {
            node = node.For(key).Node;
            if (node is null)
            {
                return false;
            }
        }
        return node.IndexOn.Contains(name);
    }

    /// <summary>The indexes declared at paths without wildcards, which the database keeps sorted.</summary>
    public IReadOnlyList<IndexDefinition> FixedIndexes()
    {
        var found = new List<IndexDefinition>();
        void Visit(RuleNode node, string[] path)
        {
            found.AddRange(node.IndexOn.Select(name => new IndexDefinition(path, name)));
            foreach (var (key, child) in node.Children)
            {
                Visit(child, [.. path, key]);
            }
        }
        Visit(_root, []);
        return found;
    }

    private bool Grants(ReadOnlySpan<string> path, long now, RuleValue auth, Node? oldRoot, Node? newRoot, Func<RuleNode, Func<RuleContext, RuleValue>?> rule, RuleReads? reads = null)
    {
        foreach (var (node, here, wildcards) in Walk(path))
        {
            if (rule(node) is { } expression && Passes(expression, new RuleContext(oldRoot, newRoot, here, wildcards, now, auth, reads)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The rules met on the way from the root down to <paramref name="path"/>: each level's rules, its
    /// location and the $ variables bound so far. The walk stops early where no rule covers the next key.
    /// </summary>
    private List<(RuleNode Node, string[] Here, ImmutableDictionary<string, string> Wildcards)> Walk(ReadOnlySpan<string> path)
    {
        var levels = new List<(RuleNode, string[], ImmutableDictionary<string, string>)>(path.Length + 1);
        var node = _root;
        var wildcards = ImmutableDictionary<string, string>.Empty;
        for (var depth = 0; ; depth++)
        {
            levels.Add((node, path[..depth].ToArray(), wildcards));
            if (depth == path.Length)
            {
                return levels;
            }
            var (next, binds) = node.For(path[depth]);
            if (next is null)
            {
                return levels;
            }
            if (binds is not null)
            {
                wildcards = wildcards.SetItem(binds, path[depth]);
            }
            node = next;
        }
    }

    private static bool HasWriteBelow(RuleNode node)
    {
        foreach (var child in node.Children.Values)
        {
            if (child.Write is not null || HasWriteBelow(child))
            {
                return true;
            }
        }
        return node.Wildcard is { } wildcard && (wildcard.Write is not null || HasWriteBelow(wildcard));
    }

    private static bool ValidatesBelow(RuleNode rules, Node? data, string[] path, ImmutableDictionary<string, string> wildcards,
        Node? oldRoot, Node? newRoot, long now, RuleValue auth, RuleReads? reads)
    {
        if (data is not BranchNode branch)
        {
            return true;
        }
        foreach (var (key, child) in branch.Children)
        {
            var (next, binds) = rules.For(key);
            if (next is null)
            {
                continue;
            }
            var childPath = (string[])[.. path, key];
            var childWildcards = binds is null ? wildcards : wildcards.SetItem(binds, key);
            if (next.Validate is not null
                && !Passes(next.Validate, new RuleContext(oldRoot, newRoot, childPath, childWildcards, now, auth, reads, child)))
            {
                return false;
            }
            if (!ValidatesBelow(next, child, childPath, childWildcards, oldRoot, newRoot, now, auth, reads))
            {
                return false;
            }
        }
        return true;
    }

    private static bool Passes(Func<RuleContext, RuleValue> expression, RuleContext context)
    {
        try
        {
            var result = expression(context);
            return result.Kind == RuleValueKind.Boolean && result.Bool;
        }
        catch (RuleEvaluationException)
        {
            return false;
        }
    }

    private static RuleNode ReadNode(JsonElement element, ImmutableHashSet<string> wildcards, string where)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"The rules at {where} must be an object.");
        }
        var node = new RuleNode();
        foreach (var member in element.EnumerateObject())
        {
            var name = member.Name;
            switch (name)
            {
                case ".read":
                    node.Read = ReadExpression(member.Value, wildcards, where + name);
                    break;
                case ".write":
                    node.Write = ReadExpression(member.Value, wildcards, where + name);
                    break;
                case ".validate":
                    node.Validate = ReadExpression(member.Value, wildcards, where + name);
                    break;
                case ".indexOn":
                    node.IndexOn.AddRange(member.Value.ValueKind == JsonValueKind.Array
                        ? member.Value.EnumerateArray().Select(i => i.GetString() ?? throw new FormatException($"{where}.indexOn lists a non-string."))
                        : [member.Value.GetString() ?? throw new FormatException($"{where}.indexOn must be a string or an array of strings.")]);
                    break;
                default:
                    if (name.StartsWith('$'))
                    {
                        if (node.Wildcard is not null)
                        {
                            throw new FormatException($"The rules at {where} have two $ children.");
                        }
                        node.WildcardName = name;
                        node.Wildcard = ReadNode(member.Value, wildcards.Add(name), where + name + "/");
                    }
                    else if (DataPath.IsValidKey(name))
                    {
                        node.Children[name] = ReadNode(member.Value, wildcards, where + name + "/");
                    }
                    else
                    {
                        throw new FormatException($"The rules at {where} have an unknown member \"{name}\".");
                    }
                    break;
            }
        }
        return node;
    }

    private static Func<RuleContext, RuleValue> ReadExpression(JsonElement value, ImmutableHashSet<string> wildcards, string where)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.True:
                return static _ => RuleValue.True;
            case JsonValueKind.False:
                return static _ => RuleValue.False;
            case JsonValueKind.String:
                try
                {
                    return RuleCompiler.Compile(value.GetString()!, wildcards);
                }
                catch (FormatException e)
                {
                    throw new FormatException($"{where}: {e.Message}", e);
                }
            default:
                throw new FormatException($"{where} must be true, false or an expression.");
        }
    }
}
