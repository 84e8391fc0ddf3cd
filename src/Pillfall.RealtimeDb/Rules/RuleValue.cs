using System.Text.RegularExpressions;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Rules;

/// <summary>A value inside a rule expression.</summary>
internal readonly record struct RuleValue(RuleValueKind Kind, bool Bool, double Number, string? Text, RuleSnapshot? Snapshot, IReadOnlyList<RuleValue>? Items, Regex? Pattern = null, IReadOnlyDictionary<string, RuleValue>? Members = null)
{
    public static readonly RuleValue Null = new(RuleValueKind.Null, false, 0, null, null, null);
    public static readonly RuleValue True = new(RuleValueKind.Boolean, true, 0, null, null, null);
    public static readonly RuleValue False = new(RuleValueKind.Boolean, false, 0, null, null, null);

    public static RuleValue Of(bool value) => value ? True : False;

    public static RuleValue Of(double value) => new(RuleValueKind.Number, false, value, null, null, null);

    public static RuleValue Of(string value) => new(RuleValueKind.String, false, 0, value, null, null);

    public static RuleValue Of(RuleSnapshot? snapshot) =>
        snapshot is null ? Null : new(RuleValueKind.Snapshot, false, 0, null, snapshot, null);

    public static RuleValue Of(IReadOnlyList<RuleValue> items) => new(RuleValueKind.Array, false, 0, null, null, items);

    /// <summary>An object with named members, as auth and auth.token are.</summary>
    public static RuleValue Of(IReadOnlyDictionary<string, RuleValue> members) => new(RuleValueKind.Map, false, 0, null, null, null, null, members);

    public static RuleValue Of(Regex pattern) => new(RuleValueKind.Regex, false, 0, null, null, null, pattern);

    /// <summary>A stored value as val() reads it: primitives only, null when absent.</summary>
    public static RuleValue Of(Node? node) => node switch
    {
        null => Null,
        LeafNode { Kind: LeafKind.Boolean } leaf => Of(leaf.Boolean),
        LeafNode { Kind: LeafKind.String } leaf => Of(leaf.Text!),
        LeafNode leaf => Of(leaf.AsDouble),
        _ => throw new RuleEvaluationException("val() of an object cannot be compared"),
    };

    public bool AsBool => Kind == RuleValueKind.Boolean ? Bool : throw new RuleEvaluationException("expected a boolean");

    public double AsNumber => Kind == RuleValueKind.Number ? Number : throw new RuleEvaluationException("expected a number");

    public string AsString => Kind == RuleValueKind.String ? Text! : throw new RuleEvaluationException("expected a string");

    public Regex AsPattern => Kind == RuleValueKind.Regex ? Pattern! : throw new RuleEvaluationException("expected a regular expression");

    public RuleSnapshot AsSnapshot => Kind == RuleValueKind.Snapshot ? Snapshot! : throw new RuleEvaluationException("expected a snapshot");

    /// <summary>A member of an object; asking an object for a member it lacks, or anything else for one, is an error.</summary>
    public RuleValue Member(string name) =>
        Kind == RuleValueKind.Map && Members!.TryGetValue(name, out var member) ? member : throw new RuleEvaluationException($"no property '{name}'");

    public bool SameAs(RuleValue other)
    {
        // An object equals only itself; against null it says whether it is there ("auth != null").
        if (Kind == RuleValueKind.Map || other.Kind == RuleValueKind.Map)
        {
            return Kind == other.Kind && ReferenceEquals(Members, other.Members);
        }
        if (Kind is RuleValueKind.Snapshot or RuleValueKind.Array or RuleValueKind.Regex || other.Kind is RuleValueKind.Snapshot or RuleValueKind.Array or RuleValueKind.Regex)
        {
            throw new RuleEvaluationException("only primitives compare");
        }
        return Kind == other.Kind && Kind switch
        {
            RuleValueKind.Null => true,
            RuleValueKind.Boolean => Bool == other.Bool,
            RuleValueKind.Number => Number == other.Number,
            _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
        };
    }
}
