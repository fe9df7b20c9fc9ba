using System.Buffers;

namespace Gearpath.Platform.Core;

/// <summary>
/// A copy of a list to walk while callbacks may change the list, in an array borrowed from the shared pool:
/// switching objects on and off in play then allocates nothing. Dispose it to hand the array back.
/// </summary>
internal readonly struct ListSnapshot<T> : IDisposable
    where T : class
{
    private readonly T[] _items;

    public ListSnapshot(IReadOnlyList<T> list)
    {
        Count = list.Count;
        _items = ArrayPool<T>.Shared.Rent(Count);
        for (var i = 0; i < Count; i++)
        {
            _items[i] = list[i];
        }
    }

    public int Count { get; }

    public T this[int index] => _items[index];

    public void Dispose() => ArrayPool<T>.Shared.Return(_items, clearArray: true);
}
