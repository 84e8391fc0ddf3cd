using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Rules;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>A write waiting for the writer: values at absolute paths, applied together or not at all, and who asks.</summary>
internal sealed class PendingWrite(IReadOnlyList<KeyValuePair<string[], Node?>> sets, RuleValue auth)
{
    public RuleValue Auth { get; } = auth;

    public IReadOnlyList<KeyValuePair<string[], Node?>> Sets { get; } = sets;

    public TaskCompletionSource<WriteOutcome> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}
