using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// One value to put at one path, made ready on the request's thread: its path keys, its size as the
/// store limit counts it, and its row JSON when it fits in one row.
/// </summary>
internal sealed class PreparedSet(PathKeys path, Node? value)
{
    public PathKeys Path { get; } = path;

    public Node? Value { get; } = value;

    /// <summary>What the value adds to the JSON of the tree at its path, key included.</summary>
    public long Bytes { get; } = Node.MemberJsonBytes(path.Keys, value);

    /// <summary>The value's row as the store writes it, or null when it is absent or too large for one row.</summary>
    public string? RowJson { get; } = SqliteStore.RowJson(value);
}
