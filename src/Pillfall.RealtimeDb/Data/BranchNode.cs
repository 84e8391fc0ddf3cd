using System.Collections.Immutable;

namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// An object with at least one child. Children are kept in the hosted key order, so every
/// answer lists them the way the hosted service does, and a change copies only one path.
/// </summary>
internal sealed class BranchNode : Node
{
    public static readonly ImmutableSortedDictionary<string, Node> NoChildren =
        ImmutableSortedDictionary.Create<string, Node>(KeyComparer.Instance);

    private byte[]? _compactJson;
    private long _jsonBytes = -1;

    public BranchNode(ImmutableSortedDictionary<string, Node> children)
    {
        Children = children;
    }

    public ImmutableSortedDictionary<string, Node> Children { get; }

    /// <summary>
    /// The compact JSON of a small branch, kept once written: nodes never change, and the
    /// ranking query sends the same records again and again.
    /// </summary>
    public byte[]? CompactJson
    {
        get => Volatile.Read(ref _compactJson);
        set => Volatile.Write(ref _compactJson, value);
    }

    /// <summary>The size <see cref="Node.JsonBytes"/> found for this branch, once asked.</summary>
    public long? KnownJsonBytes
    {
        get
        {
            var bytes = Volatile.Read(ref _jsonBytes);
            return bytes < 0 ? null : bytes;
        }
        set => Volatile.Write(ref _jsonBytes, value ?? -1);
    }

    public override Node? Child(string key) => Children.TryGetValue(key, out var child) ? child : null;

    /// <summary>The branch with one child replaced or removed; null when it ends up empty.</summary>
    public static BranchNode? WithChild(BranchNode? branch, string key, Node? child)
    {
        var children = branch?.Children ?? NoChildren;
        children = child is null ? children.Remove(key) : children.SetItem(key, child);
        return children.IsEmpty ? null : new BranchNode(children);
    }
}
