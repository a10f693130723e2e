using System.Buffers;
using System.Runtime.CompilerServices;

namespace Zembo.Engine.Core;

/// <summary>
/// A copy of a list taken before walking it, for walks whose steps may change the list (a component
/// woken by activation may add children or components). Up to four items are copied into the snapshot
/// itself, as most objects have that few components and children; a longer list goes into a pooled
/// array. A walk allocates nothing once the pool is warm; dispose it to give the array back.
/// </summary>
internal ref struct Snapshot<T> where T : class
{
    private const int Inline = 4;

    private Few _few;
    private readonly T[]? _items;

    [InlineArray(Inline)]
    private struct Few
    {
        private T _first;
    }

    public Snapshot(List<T> list)
    {
        Count = list.Count;
        if (Count > Inline)
        {
            _items = ArrayPool<T>.Shared.Rent(Count);
            list.CopyTo(_items);
        }
        else
        {
            for (var i = 0; i < Count; i++) _few[i] = list[i];
        }
    }

    public int Count { get; }

    public readonly T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items != null ? _items[index] : _few[index];
        }
    }

    public readonly void Dispose()
    {
        if (_items == null) return;
        // Cleared so the pool holds no references to objects of the scene.
        Array.Clear(_items, 0, Count);
        ArrayPool<T>.Shared.Return(_items);
    }
}
