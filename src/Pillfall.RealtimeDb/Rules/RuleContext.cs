using System.Collections.Immutable;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Rules;

/// <summary>Where a rule is evaluated: the data before and after the write, the rule's location and its $ variables.</summary>
internal sealed record RuleContext(Node? OldRoot, Node? NewRoot, string[] Path, ImmutableDictionary<string, string> Wildcards, long Now);
