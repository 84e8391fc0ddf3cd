namespace Pillfall.RealtimeDb.Storage;

/// <summary>How a write ended.</summary>
internal enum WriteOutcome
{
    /// <summary>Committed to disk; only now may the reply go out.</summary>
    Committed,

    /// <summary>Refused by the rules; nothing changed.</summary>
    Denied,

    /// <summary>Too many writes waiting; refused at once, nothing changed.</summary>
    Busy,

    /// <summary>The disk refused the transaction; nothing changed.</summary>
    Failed,

    /// <summary>The data would grow past the store size limit; nothing changed.</summary>
    StoreFull,
}
