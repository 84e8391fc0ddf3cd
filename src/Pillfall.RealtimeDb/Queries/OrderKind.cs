namespace Pillfall.RealtimeDb.Queries;

/// <summary>What a query orders children by.</summary>
internal enum OrderKind
{
    Key,
    Value,
    Child,

    /// <summary>Priorities are not stored here, so every child has none and keys decide.</summary>
    Priority,
}
