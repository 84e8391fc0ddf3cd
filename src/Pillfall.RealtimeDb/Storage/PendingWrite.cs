using Pillfall.RealtimeDb.Rules;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// A write waiting for the writer: values at absolute paths, applied together or not at all, who asks,
/// and the rules' verdict found on the request's thread against <see cref="Basis"/>, with the locations
/// that verdict depends on. The writer keeps the verdict only while those locations are unchanged.
/// </summary>
internal sealed class PendingWrite(IReadOnlyList<PreparedSet> sets, RuleValue auth, DbState basis, bool allowed, IReadOnlyList<PathKeys> dependsOn, bool usedNow)
{
    public IReadOnlyList<PreparedSet> Sets { get; } = sets;

    public RuleValue Auth { get; } = auth;

    /// <summary>The committed version the verdict was found against.</summary>
    public DbState Basis { get; } = basis;

    public bool Allowed { get; } = allowed;

    /// <summary>Locations of the data before the write that the verdict read (directly or through the new data).</summary>
    public IReadOnlyList<PathKeys> DependsOn { get; } = dependsOn;

    /// <summary>The rules asked the time: the verdict is found again when the write is applied.</summary>
    public bool UsedNow { get; } = usedNow;

    public TaskCompletionSource<WriteOutcome> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}
