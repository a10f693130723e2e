using System.Buffers;

namespace Zembo.Engine.Core;

/// <summary>
/// A copy of a list taken before walking it, for walks whose steps may change the list (a component
/// woken by activation may add children or components). The copy lives in a pooled array, so a walk
/// allocates nothing once the pool is warm; dispose it to give the array back.
/// </summary>
internal readonly ref struct Snapshot<T> where T : class
{
    private readonly T[] _items;

    public Snapshot(List<T> list)
    {
        Count = list.Count;
        _items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        list.CopyTo(_items);
    }

    public int Count { get; }

    public T this[int index] => index < Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Dispose()
    {
        if (Count == 0) return;
        // Cleared so the pool holds no references to objects of the scene.
        Array.Clear(_items, 0, Count);
        ArrayPool<T>.Shared.Return(_items);
    }
}
