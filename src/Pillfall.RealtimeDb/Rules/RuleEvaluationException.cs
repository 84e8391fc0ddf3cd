namespace Pillfall.RealtimeDb.Rules;

/// <summary>An expression that cannot be computed (wrong types, unknown method); the rule then denies.</summary>
internal sealed class RuleEvaluationException(string message) : Exception(message);
