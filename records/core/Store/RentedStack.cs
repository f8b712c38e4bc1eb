using System.Buffers;
using System.Runtime.CompilerServices;

namespace GameData;

/// <summary>
/// A stack of values on an array rented from the shared pool, which readers use as scratch: the
/// values of one JSON object or array are pushed while it is read and taken off once its final
/// collection is made at its exact size. <see cref="Dispose"/> gives the array back, cleared.
/// </summary>
internal sealed class RentedStack<T>(int initialCapacity) : IDisposable
{
    private T[] _items = ArrayPool<T>.Shared.Rent(initialCapacity);

    public int Count { get; private set; }

    public void Push(T item)
    {
        if (Count == _items.Length) Grow();
        _items[Count++] = item;
    }

    /// <summary>The value pushed last.</summary>
    public ref T Top => ref _items[Count - 1];

    /// <summary>The values pushed since the stack held <paramref name="start"/> of them; valid until the next push.</summary>
    public ReadOnlySpan<T> From(int start) => _items.AsSpan(start, Count - start);

    /// <summary>The values pushed since the stack held <paramref name="start"/> of them, for another thread to read; valid until the next push.</summary>
    public ReadOnlyMemory<T> MemoryFrom(int start) => _items.AsMemory(start, Count - start);

    /// <summary>Takes off every value above the first <paramref name="count"/>.</summary>
    public void Truncate(int count) => Count = count;

    public void Dispose()
    {
        ArrayPool<T>.Shared.Return(_items, RuntimeHelpers.IsReferenceOrContainsReferences<T>());
        _items = [];
        Count = 0;
    }

    private void Grow()
    {
        var items = ArrayPool<T>.Shared.Rent(checked(Math.Max(16, _items.Length * 2)));
        _items.AsSpan(0, Count).CopyTo(items);
        ArrayPool<T>.Shared.Return(_items, RuntimeHelpers.IsReferenceOrContainsReferences<T>());
        _items = items;
    }
}
