using System.Collections;
using System.Collections.Immutable;

namespace Pillfall.RealtimeDb.Data;

/// <summary>The children of a branch in key order, whichever form the branch keeps them in; a foreach allocates nothing.</summary>
internal readonly struct ChildList : IEnumerable<KeyValuePair<string, Node>>
{
    private readonly string[]? _keys;
    private readonly Node[]? _values;
    private readonly ImmutableSortedDictionary<string, Node>? _tree;

    internal ChildList(string[]? keys, Node[]? values, ImmutableSortedDictionary<string, Node>? tree)
    {
        _keys = keys;
        _values = values;
        _tree = tree;
    }

    public int Count => _keys?.Length ?? _tree?.Count ?? 0;

    public IEnumerable<string> Keys => _keys ?? _tree?.Keys ?? [];

    public bool TryGetValue(string key, out Node value)
    {
        if (_keys is null)
        {
            value = null!;
            return _tree?.TryGetValue(key, out value!) ?? false;
        }
        var at = BranchNode.IndexOf(_keys, key);
        value = at >= 0 ? _values![at] : null!;
        return at >= 0;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<string, Node>> IEnumerable<KeyValuePair<string, Node>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<KeyValuePair<string, Node>>
    {
        private readonly string[]? _keys;
        private readonly Node[]? _values;
        private ImmutableSortedDictionary<string, Node>.Enumerator _tree;
        private int _index;

        internal Enumerator(ChildList list)
        {
            // A default list is an empty one.
            _keys = list._keys ?? (list._tree is null ? [] : null);
            _values = list._values ?? (list._tree is null ? [] : null);
            _tree = _keys is null ? list._tree!.GetEnumerator() : default;
            _index = -1;
        }

        public KeyValuePair<string, Node> Current => _keys is not null ? new(_keys[_index], _values![_index]) : _tree.Current;

        object IEnumerator.Current => Current;

        public bool MoveNext() => _keys is not null ? ++_index < _keys.Length : _tree.MoveNext();

        public void Reset()
        {
            if (_keys is not null)
            {
                _index = -1;
            }
            else
            {
                _tree.Reset();
            }
        }

        public void Dispose()
        {
            if (_keys is null)
            {
                _tree.Dispose();
            }
        }
    }
}
