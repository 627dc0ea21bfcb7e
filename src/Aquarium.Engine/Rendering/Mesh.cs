using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Triangle mesh data: positions, normals, texture coordinates and triangle indices.</summary>
/// <remarks>
/// Front faces wind clockwise when seen from outside, in the engine's left-handed space (y up, +z forward).
/// The renderer uploads a mesh once and again whenever <see cref="version"/> changes, so change the data
/// through the setters rather than by editing an array you read back.
/// </remarks>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];
    private readonly Dictionary<float, Mesh> _simplified = [];

    /// <summary>Creates an empty mesh.</summary>
    public Mesh() => name = "Mesh";

    /// <summary>Creates an empty mesh with a name.</summary>
    public Mesh(string name) => this.name = name;

    /// <summary>Vertex positions in the mesh's local space.</summary>
    public Vector3[] vertices { get => _vertices; set { _vertices = value ?? []; Touch(); } }

    /// <summary>One normal per vertex, or none.</summary>
    public Vector3[] normals { get => _normals; set { _normals = value ?? []; Touch(); } }

    /// <summary>One texture coordinate per vertex, or none.</summary>
    public Vector2[] uv { get => _uv; set { _uv = value ?? []; Touch(); } }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles { get => _triangles; set { _triangles = value ?? []; Touch(); } }

    /// <summary>The number of vertices.</summary>
    public int vertexCount => _vertices.Length;

    /// <summary>Grows by one whenever the data changes; the renderer re-uploads on a change.</summary>
    public int version { get; private set; }

    /// <summary>The axis-aligned box around all vertices, in local space.</summary>
    public Bounds bounds { get; private set; }

    /// <summary>Computes smooth vertex normals from the triangles (area-weighted face normals).</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // Clockwise front faces in a left-handed space: (b - a) x (c - a) points outwards.
            Vector3 face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            result[a] += face;
            result[b] += face;
            result[c] += face;
        }
        for (int i = 0; i < result.Length; i++)
            result[i] = result[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(result[i]);
        normals = result;
    }

    /// <summary>Recomputes <see cref="bounds"/> from the vertices.</summary>
    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>A simpler copy keeping about <paramref name="triangleShare"/> of the triangles (<see cref="MeshSimplifier"/>),
    /// made on first use for each share and kept until the data changes.</summary>
    public Mesh Simplified(float triangleShare)
    {
        if (!_simplified.TryGetValue(triangleShare, out Mesh? simpler))
        {
            simpler = MeshSimplifier.Simplify(this, triangleShare);
            _simplified[triangleShare] = simpler;
        }
        return simpler;
    }

    private void Touch()
    {
        _simplified.Clear();
        version++;
        RecalculateBounds();
    }
}
