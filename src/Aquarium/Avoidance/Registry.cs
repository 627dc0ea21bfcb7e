using System.Diagnostics;

namespace QXROV;

/// <summary>Numbered entries with a fixed enumeration order.</summary>
/// <remarks>
/// Entries sit in slots. Enumeration walks the slots in order, so it is insertion order while
/// nothing has been removed; a new entry takes the most recently freed slot (last freed, first
/// reused). That order decides the agents handed to the tree, the order of plane constraints and
/// the division of agents among workers, so it must not depend on hashing.
/// Not thread-safe: written on the calling thread only, read by workers only while nobody writes.
/// </remarks>
internal sealed class Registry<T> where T : class
{
    private readonly Dictionary<int, int> _slotById = new();
    private readonly Stack<int> _freeSlots = new();
    private T?[] _items = new T?[16];
    private int[] _ids = new int[16];
    private int _slotCount;

    /// <summary>The number of registered entries.</summary>
    public int Count => _slotById.Count;

    /// <summary>How many slots enumeration walks; some may be empty.</summary>
    public int SlotCount => _slotCount;

    /// <summary>The entry in slot <paramref name="slot"/>, or null when that slot is free.</summary>
    public T? ItemAt(int slot) => _items[slot];

    /// <summary>Registers <paramref name="item"/> under <paramref name="id"/>, which must be new.</summary>
    public void Add(int id, T item)
    {
        int slot;
        if (_freeSlots.Count > 0)
        {
            slot = _freeSlots.Pop();
        }
        else
        {
            if (_slotCount == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
                Array.Resize(ref _ids, _ids.Length * 2);
            }
            slot = _slotCount++;
        }
        _slotById.Add(id, slot);
        _items[slot] = item;
        _ids[slot] = id;
    }

    /// <summary>The entry under <paramref name="id"/>, or false when there is none.</summary>
    public bool TryGet(int id, out T item)
    {
        if (_slotById.TryGetValue(id, out int slot))
        {
            item = _items[slot]!;
            return true;
        }
        item = null!;
        return false;
    }

    /// <summary>Frees the slot at <paramref name="slot"/>, which must hold an entry.</summary>
    public void RemoveAt(int slot)
    {
        Debug.Assert(_items[slot] != null, "Only an occupied slot can be freed.");
        _slotById.Remove(_ids[slot]);
        _items[slot] = null;
        _freeSlots.Push(slot);
    }

    /// <summary>Copies the entries in enumeration order into <paramref name="destination"/>, which must hold <see cref="Count"/> of them.</summary>
    public void CopyTo(Span<T> destination)
    {
        int next = 0;
        for (int slot = 0; slot < _slotCount; slot++)
        {
            T? item = _items[slot];
            if (item != null)
                destination[next++] = item;
        }
    }

    /// <summary>Copies the numbers in enumeration order into <paramref name="destination"/>, which must hold <see cref="Count"/> of them.</summary>
    public void CopyIdsTo(Span<int> destination)
    {
        int next = 0;
        for (int slot = 0; slot < _slotCount; slot++)
        {
            if (_items[slot] != null)
                destination[next++] = _ids[slot];
        }
    }
}
