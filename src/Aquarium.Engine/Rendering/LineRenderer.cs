using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Draws a connected line through points, as a flat band that faces the camera.</summary>
/// <remarks>
/// Points are in world space when <see cref="useWorldSpace"/> is set, else in the object's local space.
/// The band is built per camera by <see cref="BuildStrip"/>: for each point p with line direction t and
/// view direction v = p - camera, the side vector is s = normalize(t x v) * width / 2, giving the strip
/// corners p - s and p + s.
/// </remarks>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = new Vector3[2];

    /// <summary>Whether the points are world positions (true) or local to the object.</summary>
    [SerializeField]
    public bool useWorldSpace { get; set; } = true;

    /// <summary>The number of points; growing keeps the old ones and adds zeros.</summary>
    public int positionCount
    {
        get => _points.Length;
        set => Array.Resize(ref _points, Math.Max(0, value));
    }

    /// <summary>A copy of the points; setting it replaces them all (scene files set the points this way).</summary>
    [SerializeField]
    public Vector3[] positions
    {
        get => (Vector3[])_points.Clone();
        set => SetPositions(value ?? []);
    }

    /// <summary>Width of the band at its start, in world units.</summary>
    [SerializeField]
    public float startWidth { get; set; } = 0.1f;

    /// <summary>Width of the band at its end.</summary>
    [SerializeField]
    public float endWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float widthMultiplier { get => startWidth; set => startWidth = endWidth = value; }

    /// <summary>Colour at the start (the band blends to <see cref="endColor"/>).</summary>
    [SerializeField]
    public Color startColor { get; set; } = new(1, 1, 1, 1);

    /// <summary>Colour at the end.</summary>
    [SerializeField]
    public Color endColor { get; set; } = new(1, 1, 1, 1);

    /// <summary>Joins the last point back to the first.</summary>
    [SerializeField]
    public bool loop { get; set; }

    /// <summary>The point at an index.</summary>
    public Vector3 GetPosition(int index) => _points[index];

    /// <summary>Sets the point at an index.</summary>
    public void SetPosition(int index, Vector3 position) => _points[index] = position;

    /// <summary>Sets the points; the count becomes the span's length.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (_points.Length != positions.Length)
            _points = new Vector3[positions.Length];
        positions.CopyTo(_points);
    }

    /// <summary>Copies the points into <paramref name="destination"/> and returns how many there are.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int count = Math.Min(destination.Length, _points.Length);
        _points.AsSpan(0, count).CopyTo(destination);
        return _points.Length;
    }

    /// <summary>
    /// Fills <paramref name="strip"/> with a triangle strip of the band as seen from
    /// <paramref name="cameraPosition"/> (two world positions per point) and returns the vertex count.
    /// </summary>
    public int BuildStrip(Vector3 cameraPosition, List<Vector3> strip)
    {
        strip.Clear();
        int count = _points.Length;
        if (count < 2)
            return 0;
        int total = loop ? count + 1 : count;
        Matrix4x4 toWorld = useWorldSpace ? Matrix4x4.Identity : transform.localToWorldMatrix;
        for (int i = 0; i < total; i++)
        {
            Vector3 p = World(i % count, toWorld);
            Vector3 previous = i > 0 ? World((i - 1) % count, toWorld) : (loop ? World(count - 1, toWorld) : p);
            Vector3 next = i < total - 1 ? World((i + 1) % count, toWorld) : (loop ? World(1 % count, toWorld) : p);
            Vector3 tangent = next - previous;
            Vector3 side = Vector3.Cross(tangent, p - cameraPosition);
            if (side.LengthSquared() < 1e-12f)
                side = Vector3.Cross(tangent, Vector3.UnitY);
            if (side.LengthSquared() < 1e-12f)
                side = Vector3.UnitX;
            float t = total > 1 ? (float)i / (total - 1) : 0;
            float halfWidth = (startWidth + (endWidth - startWidth) * t) * 0.5f;
            side = Vector3.Normalize(side) * halfWidth;
            strip.Add(p - side);
            strip.Add(p + side);
        }
        return strip.Count;
    }

    private Vector3 World(int index, in Matrix4x4 toWorld) => Vector3.Transform(_points[index], toWorld);
}
