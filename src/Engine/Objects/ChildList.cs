using System.Collections;

namespace DinoHatchery.Engine;

/// <summary>
/// A transform's children in sibling order. They are linked to one another, so a child joins at
/// the end or leaves from anywhere in constant time (a landing moves a hundred eggs out of the
/// field at once); the indexed view is laid out again, once, the next time it is read after a
/// change. As with a list, changing the children while enumerating them is an error.
/// </summary>
internal sealed class ChildList : IReadOnlyList<Transform>
{
    private Transform? _first, _last;
    private int _count;
    private Transform[] _view = [];
    private bool _stale;
    private int _version;

    public int Count => _count;

    public Transform this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            if (_stale) Refresh();
            return _view[index];
        }
    }

    public void Add(Transform t)
    {
        t._prevSibling = _last;
        t._nextSibling = null;
        if (_last is null) _first = t; else _last._nextSibling = t;
        _last = t;
        _count++;
        Changed();
    }

    /// <summary>Takes a child out wherever it is; it must be one of these children.</summary>
    public void Remove(Transform t)
    {
        if (t._prevSibling is null) _first = t._nextSibling; else t._prevSibling._nextSibling = t._nextSibling;
        if (t._nextSibling is null) _last = t._prevSibling; else t._nextSibling._prevSibling = t._prevSibling;
        t._prevSibling = t._nextSibling = null;
        _count--;
        Changed();
    }

    /// <summary>Puts a child (not among these now) at a position, 0 to Count.</summary>
    public void Insert(int index, Transform t)
    {
        if (index >= _count) { Add(t); return; }
        var at = _first!;
        for (int i = 0; i < index; i++) at = at._nextSibling!;
        t._nextSibling = at;
        t._prevSibling = at._prevSibling;
        if (at._prevSibling is null) _first = t; else at._prevSibling._nextSibling = t;
        at._prevSibling = t;
        _count++;
        Changed();
    }

    public int IndexOf(Transform t)
    {
        int i = 0;
        for (var c = _first; c is not null; c = c._nextSibling, i++)
            if (ReferenceEquals(c, t)) return i;
        return -1;
    }

    private void Changed()
    {
        _stale = true;
        _version++;
    }

    private void Refresh()
    {
        if (_view.Length < _count || _view.Length > 4 * Math.Max(_count, 4)) _view = new Transform[Math.Max(_count, 4)];
        int i = 0;
        for (var c = _first; c is not null; c = c._nextSibling) _view[i++] = c;
        Array.Clear(_view, i, _view.Length - i);
        _stale = false;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Transform>
    {
        private readonly ChildList _list;
        private readonly int _version;
        private Transform? _next;

        internal Enumerator(ChildList list)
        {
            _list = list;
            _version = list._version;
            _next = list._first;
            Current = null!;
        }

        public Transform Current { get; private set; }
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_version != _list._version) throw new InvalidOperationException("the children changed while they were enumerated");
            if (_next is null) return false;
            Current = _next;
            _next = _next._nextSibling;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
        public void Dispose() { }
    }
}
