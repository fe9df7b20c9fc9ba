using System.Buffers;

namespace Gearpath.Platform.Navigation;

/// <summary>
/// A growable list on pooled arrays for the build's scratch data. A released list has returned its array to the
/// pool and can be used again: it then rents as much as it held at once, so it does not grow step by step.
/// </summary>
internal sealed class PooledList<T>
{
    private T[] _items;
    private int _released;

    public PooledList(int capacity = 16)
    {
        _items = ArrayPool<T>.Shared.Rent(Math.Max(capacity, 16));
    }

    public int Count { get; private set; }

    public ref T this[int index] => ref _items[index];

    public Span<T> AsSpan() => _items.AsSpan(0, Count);

    public void Add(in T item)
    {
        if (Count == _items.Length)
        {
            Grow(Count + 1);
        }
        _items[Count++] = item;
    }

    /// <summary>Sets the count, growing the storage as needed; new items are left as the pool gave them.</summary>
    public void Resize(int count)
    {
        if (count > _items.Length)
        {
            Grow(count);
        }
        Count = count;
    }

    /// <summary>Sets the count and fills every item with one value.</summary>
    public void Fill(int count, T value)
    {
        Resize(count);
        _items.AsSpan(0, count).Fill(value);
    }

    public void Clear() => Count = 0;

    /// <summary>Makes room for <paramref name="capacity"/> items at once, so that adding them copies nothing on the way.</summary>
    public void Reserve(int capacity)
    {
        if (capacity > _items.Length)
        {
            Grow(capacity);
        }
    }

    /// <summary>Empties the list and returns its array to the pool until it is next filled.</summary>
    public void Release()
    {
        if (_items.Length > 0)
        {
            _released = _items.Length;
            ArrayPool<T>.Shared.Return(_items);
            _items = [];
        }
        Count = 0;
    }

    private void Grow(int needed)
    {
        var bigger = ArrayPool<T>.Shared.Rent(Math.Max(needed, Math.Max(_items.Length * 2, _released)));
        _items.AsSpan(0, Count).CopyTo(bigger);
        ArrayPool<T>.Shared.Return(_items);
        _items = bigger;
    }
}
