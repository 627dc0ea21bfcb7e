using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>How high the tank's floor (its sand) reaches over each point of x and z, from the floor's mesh as it lies in the world.</summary>
/// <remarks>
/// The floor is kept as a grid of square cells, each holding the highest any triangle whose extent touches it
/// reaches over the cell (its plane at the cell's corners, at most its highest point), so a height read from
/// the grid is never below the mesh. Outside the mesh the floor is <see cref="float.NegativeInfinity"/>: it
/// holds nothing up there.
/// </remarks>
public sealed class FloorHeights
{
    /// <summary>The side of a cell, in world units: about half a triangle of the tank's sand, fine enough to follow its dunes.</summary>
    private const float CellSize = 0.25f;

    private readonly float _minX, _minZ;
    private readonly int _columns, _rows;
    private readonly float[] _highest;

    private FloorHeights(float minX, float minZ, int columns, int rows)
    {
        (_minX, _minZ, _columns, _rows) = (minX, minZ, columns, rows);
        _highest = new float[columns * rows];
        Array.Fill(_highest, float.NegativeInfinity);
    }

    /// <summary>The floor that the mesh of <paramref name="floor"/> makes where its transform puts it now.</summary>
    public static FloorHeights Of(MeshFilter floor)
    {
        Mesh mesh = floor.sharedMesh ?? throw new ArgumentException($"\"{floor.name}\" has no mesh to be a floor.", nameof(floor));
        Matrix4x4 toWorld = floor.transform.localToWorldMatrix;
        Vector3[] points = Array.ConvertAll(mesh.vertices, v => Vector3.Transform(v, toWorld));
        if (points.Length == 0) throw new ArgumentException($"\"{floor.name}\" has an empty mesh.", nameof(floor));
        Vector3 min = points[0], max = points[0];
        foreach (Vector3 p in points) (min, max) = (Vector3.Min(min, p), Vector3.Max(max, p));

        var heights = new FloorHeights(min.X, min.Z, CellsOver(max.X - min.X), CellsOver(max.Z - min.Z));
        int[] triangles = mesh.triangles;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            Vector3 a = points[triangles[i]], b = points[triangles[i + 1]], c = points[triangles[i + 2]];
            heights.Raise(a, b, c);
        }
        return heights;
    }

    private static int CellsOver(float length) => Math.Max(1, (int)MathF.Ceiling(length / CellSize));

    /// <summary>The highest floor under a body of radius <paramref name="radius"/> centred over (<paramref name="x"/>, <paramref name="z"/>): the cells its square footprint touches.</summary>
    public float HighestUnder(float x, float z, float radius)
    {
        float highest = float.NegativeInfinity;
        (int firstColumn, int lastColumn) = CellRange(x - radius - _minX, x + radius - _minX, _columns);
        (int firstRow, int lastRow) = CellRange(z - radius - _minZ, z + radius - _minZ, _rows);
        for (int row = firstRow; row <= lastRow; row++)
            for (int column = firstColumn; column <= lastColumn; column++)
                highest = MathF.Max(highest, _highest[row * _columns + column]);
        return highest;
    }

    /// <summary>Raises the cells under the triangle a, b, c to the highest it reaches over each.</summary>
    private void Raise(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 low = Vector3.Min(a, Vector3.Min(b, c)), high = Vector3.Max(a, Vector3.Max(b, c));
        // The triangle's plane as y = slopeX x + slopeZ z + offset; an upright triangle has none and counts its highest point.
        Vector3 across = Vector3.Cross(b - a, c - a);
        bool upright = MathF.Abs(across.Y) < 1e-9f;
        float slopeX = upright ? 0f : -across.X / across.Y, slopeZ = upright ? 0f : -across.Z / across.Y;
        float offset = a.Y - slopeX * a.X - slopeZ * a.Z;
        (int firstColumn, int lastColumn) = CellRange(low.X - _minX, high.X - _minX, _columns);
        (int firstRow, int lastRow) = CellRange(low.Z - _minZ, high.Z - _minZ, _rows);
        for (int row = firstRow; row <= lastRow; row++)
            for (int column = firstColumn; column <= lastColumn; column++)
            {
                float x0 = _minX + column * CellSize, z0 = _minZ + row * CellSize;
                float overCell = upright ? high.Y
                    : MathF.Min(high.Y, offset + MathF.Max(slopeX * x0, slopeX * (x0 + CellSize)) + MathF.Max(slopeZ * z0, slopeZ * (z0 + CellSize)));
                ref float cell = ref _highest[row * _columns + column];
                cell = MathF.Max(cell, overCell);
            }
    }

    /// <summary>The cells from <paramref name="from"/> to <paramref name="to"/> (distances from the grid's first edge), cut to the grid; empty (first above last) when the span misses it.</summary>
    private static (int first, int last) CellRange(float from, float to, int cells)
    {
        if (to < 0f || from > cells * CellSize) return (0, -1);
        return (Math.Clamp((int)MathF.Floor(from / CellSize), 0, cells - 1), Math.Clamp((int)MathF.Floor(to / CellSize), 0, cells - 1));
    }
}
