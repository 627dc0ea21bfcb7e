using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Collects vertices and triangles and turns them into a <see cref="Mesh"/>.</summary>
/// <remarks>
/// A triangle (a, b, c) faces the direction (b - a) x (c - a). <see cref="AddTriangle"/> swaps b and c
/// when that points away from the wanted direction, so callers name the facing instead of the order.
/// </remarks>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _indices = [];

    /// <summary>The number of vertices added so far.</summary>
    public int vertexCount => _positions.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle whose front faces <paramref name="facing"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 facing)
    {
        Vector3 normal = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(normal, facing) < 0)
            (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a triangle facing the average of its vertex normals (outwards on a smooth closed shape).</summary>
    public void AddTriangleOutward(int a, int b, int c) => AddTriangle(a, b, c, _normals[a] + _normals[b] + _normals[c]);

    /// <summary>Adds a square of four vertices around <paramref name="centre"/> spanned by the half-axes u and v.</summary>
    public void AddQuad(Vector3 centre, Vector3 u, Vector3 v, Vector3 normal)
    {
        int i0 = AddVertex(centre - u - v, normal, new Vector2(0, 0));
        int i1 = AddVertex(centre + u - v, normal, new Vector2(1, 0));
        int i2 = AddVertex(centre + u + v, normal, new Vector2(1, 1));
        int i3 = AddVertex(centre - u + v, normal, new Vector2(0, 1));
        AddTriangle(i0, i1, i2, normal);
        AddTriangle(i0, i2, i3, normal);
    }

    /// <summary>Makes a mesh of everything added.</summary>
    public Mesh ToMesh(string name) => new(name)
    {
        vertices = [.. _positions],
        normals = [.. _normals],
        uv = [.. _uv],
        triangles = [.. _indices],
    };
}
