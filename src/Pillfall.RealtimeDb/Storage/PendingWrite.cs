using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>A write waiting for the writer: values at absolute paths, applied together or not at all.</summary>
internal sealed class PendingWrite(IReadOnlyList<KeyValuePair<string[], Node?>> sets)
{
    public IReadOnlyList<KeyValuePair<string[], Node?>> Sets { get; } = sets;

    public TaskCompletionSource<WriteOutcome> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}
