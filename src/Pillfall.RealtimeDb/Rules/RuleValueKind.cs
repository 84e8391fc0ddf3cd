namespace Pillfall.RealtimeDb.Rules;

/// <summary>The kinds of value a rule expression computes.</summary>
internal enum RuleValueKind
{
    Null,
    Boolean,
    Number,
    String,
    Snapshot,
    Array,
    Regex,
    Map,
}
