namespace QXROV;

/// <summary>A list its owner keeps from step to step: cleared by setting the count to zero, doubled when full.</summary>
/// <remarks>Entries past <see cref="Count"/> are stale and are overwritten by later adds; not thread-safe.</remarks>
internal sealed class ReusableList<T>
{
    private T[] _items;

    /// <summary>Makes an empty list with room for <paramref name="capacity"/> entries.</summary>
    public ReusableList(int capacity = 4)
    {
        _items = new T[capacity];
    }

    /// <summary>The number of entries in use.</summary>
    public int Count { get; private set; }

    /// <summary>The entry at <paramref name="index"/>, by reference.</summary>
    public ref T this[int index] => ref _items[index];

    /// <summary>The entries in use.</summary>
    public ReadOnlySpan<T> AsSpan() => new(_items, 0, Count);

    /// <summary>Appends an entry.</summary>
    public void Add(T item)
    {
        if (Count == _items.Length)
            Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }

    /// <summary>Makes sure <paramref name="capacity"/> entries fit without allocating.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity > _items.Length)
            Array.Resize(ref _items, Math.Max(capacity, _items.Length * 2));
    }

    /// <summary>Empties the list, keeping its storage.</summary>
    public void Clear() => Count = 0;
}
