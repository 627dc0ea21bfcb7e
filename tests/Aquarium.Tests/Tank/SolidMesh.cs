using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Tests.Tank;

/// <summary>The triangles of a scene object's mesh where the object stands, for asking where a point lies against it.</summary>
/// <remarks>Points are tested against the exact triangles, looked up through a grid of the triangles' extents over x and z.</remarks>
internal sealed class SolidMesh
{
    private const float CellSize = 0.5f;

    private readonly Vector3[] _points;
    private readonly int[] _triangles;
    private readonly Dictionary<(int, int), List<int>> _cells = new();

    public readonly string Name;

    /// <summary>The smallest box around the mesh.</summary>
    public readonly Vector3 Min, Max;

    public SolidMesh(GameObject solid)
    {
        Name = solid.name;
        Mesh mesh = solid.GetComponent<MeshFilter>()?.sharedMesh ?? throw new ArgumentException($"\"{solid.name}\" has no mesh.");
        Matrix4x4 toWorld = solid.transform.localToWorldMatrix;
        _points = Array.ConvertAll(mesh.vertices, v => Vector3.Transform(v, toWorld));
        _triangles = mesh.triangles;
        (Min, Max) = (_points[0], _points[0]);
        foreach (Vector3 p in _points) (Min, Max) = (Vector3.Min(Min, p), Vector3.Max(Max, p));
        for (int t = 0; t < _triangles.Length; t += 3)
        {
            (Vector3 a, Vector3 b, Vector3 c) = Corners(t);
            Vector3 low = Vector3.Min(a, Vector3.Min(b, c)), high = Vector3.Max(a, Vector3.Max(b, c));
            for (int i = Cell(low.X); i <= Cell(high.X); i++)
                for (int k = Cell(low.Z); k <= Cell(high.Z); k++)
                {
                    if (!_cells.TryGetValue((i, k), out List<int>? list)) _cells[(i, k)] = list = new List<int>();
                    list.Add(t);
                }
        }
    }

    /// <summary>Whether a sphere of radius <paramref name="radius"/> at <paramref name="centre"/> reaches into the box around the mesh.</summary>
    public bool Reaches(Vector3 centre, float radius) =>
        Vector3.DistanceSquared(Vector3.Clamp(centre, Min, Max), centre) <= radius * radius;

    /// <summary>Where the mesh's triangles cross the upright line through (x, z): how many cross above <paramref name="y"/>, and the highest crossing (negative infinity for none).</summary>
    public int CrossingsAbove(float x, float z, float y, out float highest)
    {
        highest = float.NegativeInfinity;
        if (!_cells.TryGetValue((Cell(x), Cell(z)), out List<int>? triangles)) return 0;
        int above = 0;
        foreach (int t in triangles)
        {
            (Vector3 a, Vector3 b, Vector3 c) = Corners(t);
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (d == 0f) continue;
            float u = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float v = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            if (u < 0f || v < 0f || u + v > 1f) continue;
            float height = u * a.Y + v * b.Y + (1f - u - v) * c.Y;
            highest = MathF.Max(highest, height);
            if (height > y) above++;
        }
        return above;
    }

    /// <summary>The top of the mesh over (x, z), a sheet like the sand; negative infinity off the sheet.</summary>
    public float TopAt(float x, float z)
    {
        CrossingsAbove(x, z, float.PositiveInfinity, out float highest);
        return highest;
    }

    /// <summary>Whether <paramref name="p"/> lies inside the closed mesh: an odd number of its triangles above it.</summary>
    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Z >= Min.Z && p.Z <= Max.Z && p.Y <= Max.Y && CrossingsAbove(p.X, p.Z, p.Y, out _) % 2 == 1;

    private (Vector3, Vector3, Vector3) Corners(int t) => (_points[_triangles[t]], _points[_triangles[t + 1]], _points[_triangles[t + 2]]);

    private static int Cell(float coordinate) => (int)MathF.Floor(coordinate / CellSize);
}
