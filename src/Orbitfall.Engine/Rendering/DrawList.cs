using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orbitfall.Engine;

/// <summary>
/// Active drawables of one kind, kept in draw order: ascending sorting order, then creation order.
/// Items are placed by binary search when they register, so nothing is sorted per frame; reading it
/// (indexer, foreach, <see cref="AsSpan"/>) never allocates.
/// </summary>
public sealed class DrawList<T> where T : Component
{
    private readonly List<T> _items = new();
    private readonly List<(int Order, long Index)> _keys = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    /// <summary>Valid until the list next changes (a drawable activates, deactivates or re-sorts).</summary>
    public ReadOnlySpan<T> AsSpan() => CollectionsMarshal.AsSpan(_items);

    public Enumerator GetEnumerator() => new(_items);

    public bool Contains(T item) => IndexOf(item) >= 0;

    /// <summary>Changes whenever an item joins, leaves or moves.</summary>
    public int Version { get; private set; }

    internal void Add(T item, int order)
    {
        var key = (order, item.CreationIndex);
        int lo = 0, hi = _keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Compare(_keys[mid], key) <= 0)
                lo = mid + 1;
            else
                hi = mid;
        }
        _items.Insert(lo, item);
        _keys.Insert(lo, key);
        Version++;
    }

    internal bool Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0)
            return false;
        _items.RemoveAt(i);
        _keys.RemoveAt(i);
        Version++;
        return true;
    }

    internal void Reorder(T item, int order)
    {
        if (Remove(item))
            Add(item, order);
    }

    private int IndexOf(T item)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (ReferenceEquals(_items[i], item))
                return i;
        }
        return -1;
    }

    private static int Compare((int Order, long Index) a, (int Order, long Index) b)
    {
        int c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }

    public struct Enumerator
    {
        private readonly List<T> _list;
        private int _index;

        internal Enumerator(List<T> list)
        {
            _list = list;
            _index = -1;
        }

        public readonly T Current
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get => _list[_index];
        }

        public bool MoveNext() => ++_index < _list.Count;
    }
}
