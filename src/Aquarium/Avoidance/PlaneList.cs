namespace QXROV;

/// <summary>A list of <see cref="Plane"/> objects that are made once and overwritten on later steps.</summary>
/// <remarks>
/// <see cref="CopyFrom"/> overwrites the plane objects it already has, so a warm list allocates nothing.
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

    /// <summary>Makes the list hold <paramref name="constraints"/>, in order, overwriting its plane objects.</summary>
    public void CopyFrom(ReadOnlySpan<HalfSpace> constraints)
    {
        EnsureCapacity(constraints.Length);
        for (int i = 0; i < constraints.Length; i++)
            _planes[i].Set(constraints[i]);
        Count = constraints.Length;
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
}
