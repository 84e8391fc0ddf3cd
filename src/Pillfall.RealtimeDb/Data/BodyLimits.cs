namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// What one request body may become besides its bytes: a megabyte of "[0,0,0,...]" is half a million nodes,
/// tens of megabytes in memory. Depth needs no limit of its own: a write reaches at most 32 keys down.
/// </summary>
/// <param name="MaxValues">Values the body may hold: each object, array, member and element counts.</param>
/// <param name="MaxPaths">Paths one update (a PATCH body) may name.</param>
internal readonly record struct BodyLimits(int MaxValues, int MaxPaths)
{
    /// <summary>No limit: for what the service wrote itself (its store, its seed).</summary>
    public static readonly BodyLimits None = new(int.MaxValue, int.MaxValue);
}
