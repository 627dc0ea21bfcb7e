namespace QXROV;

/// <summary>A list of <see cref="Plane"/> objects that are made once and overwritten on later steps.</summary>
/// <remarks>
/// <see cref="Append"/> hands out the next plane object to fill, so a warm list allocates nothing.
/// A plane read from the list stays the same object across steps but holds the latest constraint.
/// Not thread-safe.
/// </remarks>
internal sealed class PlaneList
{
    private Plane[] _planes = [];

    /// <summary>The number of planes in use.</summary>
    public int Count { get; private set; }

    /// <summary>The plane at <paramref name="index"/>.</summary>
    public Plane this[int index] => _planes[index];

    /// <summary>The planes in use.</summary>
    public ReadOnlySpan<Plane> AsSpan() => new(_planes, 0, Count);

    /// <summary>Makes room for one more plane and returns it for the caller to fill.</summary>
    public Plane Append()
    {
        if (Count == _planes.Length)
            Grow(Count + 1);
        return _planes[Count++];
    }

    /// <summary>Makes sure <paramref name="capacity"/> planes fit without allocating.</summary>
    /// <remarks>Owners call this with the most planes a step can add, so the list stops growing after the first steps.</remarks>
    public void EnsureCapacity(int capacity)
    {
        if (capacity > _planes.Length)
            Grow(capacity);
    }

    private void Grow(int capacity)
    {
        int oldLength = _planes.Length;
        Array.Resize(ref _planes, Math.Max(capacity, oldLength * 2));
        for (int i = oldLength; i < _planes.Length; i++)
            _planes[i] = new Plane();
    }

    /// <summary>Empties the list, keeping its plane objects.</summary>
    public void Clear() => Count = 0;
}
