using System.Collections.Immutable;

namespace Pillfall.RealtimeDb.Data;

/// <summary>
/// The children of a branch being made: many changes, then one node. Small sets of children are kept
/// sorted in arrays as <see cref="BranchNode"/> keeps them; past <see cref="BranchNode.ArrayLimit"/>, in a tree builder.
/// </summary>
internal sealed class BranchBuilder
{
    private string[] _keys;
    private Node[] _values;
    private int _count;
    // The arrays are still the ones of the branch this started from: copied before the first change.
    private bool _keysBorrowed;
    private bool _valuesBorrowed;
    private ImmutableSortedDictionary<string, Node>.Builder? _tree;

    public BranchBuilder()
    {
        _keys = [];
        _values = [];
    }

    internal BranchBuilder(string[] keys, Node[] values)
    {
        _keys = keys;
        _values = values;
        _count = keys.Length;
        _keysBorrowed = true;
        _valuesBorrowed = true;
    }

    internal BranchBuilder(ImmutableSortedDictionary<string, Node> tree)
    {
        _keys = [];
        _values = [];
        _tree = tree.ToBuilder();
    }

    public int Count => _tree?.Count ?? _count;

    /// <summary>Puts <paramref name="value"/> at <paramref name="key"/>; null removes the child.</summary>
    public void Set(string key, Node? value)
    {
        if (_tree is not null)
        {
            if (value is null)
            {
                _tree.Remove(key);
            }
            else
            {
                _tree[key] = value;
            }
            return;
        }
        var at = BranchNode.IndexOf(_keys.AsSpan(0, _count), key);
        if (at >= 0)
        {
            if (value is null)
            {
                RemoveAt(at);
                return;
            }
            OwnValues(_values.Length);
            _values[at] = value;
            return;
        }
        if (value is null)
        {
            return;
        }
        at = ~at;
        if (_count == BranchNode.ArrayLimit)
        {
            _tree = BranchNode.TreeBuilder(_keys.AsSpan(0, _count), _values.AsSpan(0, _count));
            _tree.Add(key, value);
            return;
        }
        if (_count == _keys.Length || _keysBorrowed)
        {
            var capacity = Math.Min(BranchNode.ArrayLimit, Math.Max(4, _count * 2));
            OwnKeys(capacity);
            OwnValues(capacity);
        }
        else
        {
            OwnValues(_keys.Length);
        }
        Array.Copy(_keys, at, _keys, at + 1, _count - at);
        Array.Copy(_values, at, _values, at + 1, _count - at);
        _keys[at] = key;
        _values[at] = value;
        _count++;
    }

    /// <summary>The branch of the children so far; null when there are none. The builder is not used again.</summary>
    public BranchNode? ToNode()
    {
        if (_tree is not null)
        {
            return BranchNode.Of(_tree.ToImmutable());
        }
        // Arrays are never changed once a node holds them, so borrowed ones may serve the new node as they are.
        var keys = _count == _keys.Length ? _keys : _keys[.._count];
        var values = _count == _values.Length ? _values : _values[.._count];
        return BranchNode.OfSorted(keys, values);
    }

    private void RemoveAt(int at)
    {
        OwnKeys(_keys.Length);
        OwnValues(_values.Length);
        _count--;
        Array.Copy(_keys, at + 1, _keys, at, _count - at);
        Array.Copy(_values, at + 1, _values, at, _count - at);
        _keys[_count] = null!;
        _values[_count] = null!;
    }

    private void OwnKeys(int capacity) => Own(ref _keys, ref _keysBorrowed, capacity);

    private void OwnValues(int capacity) => Own(ref _values, ref _valuesBorrowed, capacity);

    // An array of the given size that is this builder's own (a borrowed one is shared with a branch and must not change).
    private void Own<T>(ref T[] array, ref bool borrowed, int capacity)
    {
        if (borrowed || capacity != array.Length)
        {
            var copy = new T[capacity];
            Array.Copy(array, copy, _count);
            array = copy;
            borrowed = false;
        }
    }
}
