using System.Text.RegularExpressions;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Rules;

/// <summary>
/// What compiled rules do as they run: method calls on strings and snapshots, comparison and +, and lists of
/// values. Whatever cannot be done throws <see cref="RuleEvaluationException"/>, which the rule reads as false.
/// </summary>
internal static class RuleOperations
{
    // The values of a list of expressions, in order. A rule runs on every write: no iterator or closure a run.
    public static RuleValue[] Each(Func<RuleContext, RuleValue>[] expressions, RuleContext context)
    {
        if (expressions.Length == 0)
        {
            return [];
        }
        var values = new RuleValue[expressions.Length];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = expressions[i](context);
        }
        return values;
    }

    public static RuleValue Call(RuleValue target, string name, RuleValue[] args)
    {
        if (target.Kind == RuleValueKind.String)
        {
            var text = target.Text!;
            return name switch
            {
                "contains" => RuleValue.Of(text.Contains(Arg(args, 0).AsString, StringComparison.Ordinal)),
                "beginsWith" => RuleValue.Of(text.StartsWith(Arg(args, 0).AsString, StringComparison.Ordinal)),
                "endsWith" => RuleValue.Of(text.EndsWith(Arg(args, 0).AsString, StringComparison.Ordinal)),
                "toLowerCase" => RuleValue.Of(text.ToLowerInvariant()),
                "toUpperCase" => RuleValue.Of(text.ToUpperInvariant()),
                "replace" => RuleValue.Of(text.Replace(Arg(args, 0).AsString, Arg(args, 1).AsString, StringComparison.Ordinal)),
                "matches" => RuleValue.Of(Matches(Arg(args, 0).AsPattern, text)),
                _ => throw new RuleEvaluationException($"strings have no method '{name}'"),
            };
        }
        var snapshot = target.AsSnapshot;
        return name switch
        {
            "val" => RuleValue.Of(snapshot.Node),
            "child" => RuleValue.Of(snapshot.Child(Arg(args, 0).AsString)),
            "parent" => RuleValue.Of(snapshot.Parent()),
            "exists" => RuleValue.Of(snapshot.Node is not null),
            "hasChild" => RuleValue.Of(snapshot.Child(Arg(args, 0).AsString).Node is not null),
            "hasChildren" when args.Length == 0 => RuleValue.Of(snapshot.Node is BranchNode),
            "hasChildren" => RuleValue.Of(Arg(args, 0).Items is { } keys
                ? HasAll(snapshot, keys)
                : throw new RuleEvaluationException("hasChildren takes an array")),
            "isString" => RuleValue.Of(snapshot.Node is LeafNode { Kind: LeafKind.String }),
            "isNumber" => RuleValue.Of(snapshot.Node is LeafNode { IsNumber: true }),
            "isBoolean" => RuleValue.Of(snapshot.Node is LeafNode { Kind: LeafKind.Boolean }),
            "getPriority" => RuleValue.Null,
            _ => throw new RuleEvaluationException($"snapshots have no method '{name}'"),
        };
    }

    // A loop, not a lambda: a lambda over the snapshot would make a closure at every call of every method.
    private static bool HasAll(RuleSnapshot snapshot, IReadOnlyList<RuleValue> keys)
    {
        foreach (var key in keys)
        {
            if (snapshot.Child(key.AsString).Node is null)
            {
                return false;
            }
        }
        return true;
    }

    private static bool Matches(Regex pattern, string text)
    {
        try
        {
            return pattern.IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            throw new RuleEvaluationException("the pattern took too long");
        }
    }

    private static RuleValue Arg(RuleValue[] args, int index) =>
        index < args.Length ? args[index] : throw new RuleEvaluationException("missing argument");

    public static int Compare(RuleValue left, RuleValue right)
    {
        if (left.Kind == RuleValueKind.Number && right.Kind == RuleValueKind.Number)
        {
            return left.Number.CompareTo(right.Number);
        }
        if (left.Kind == RuleValueKind.String && right.Kind == RuleValueKind.String)
        {
            return string.CompareOrdinal(left.Text, right.Text);
        }
        throw new RuleEvaluationException("only two numbers or two strings compare");
    }

    public static RuleValue Add(RuleValue left, RuleValue right)
    {
        if (left.Kind == RuleValueKind.String && right.Kind == RuleValueKind.String)
        {
            return RuleValue.Of(left.Text + right.Text);
        }
        return RuleValue.Of(left.AsNumber + right.AsNumber);
    }
}
