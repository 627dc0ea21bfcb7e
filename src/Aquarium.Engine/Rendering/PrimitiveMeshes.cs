using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Builds the meshes of <see cref="PrimitiveType"/>, each made once and shared.</summary>
/// <remarks>
/// Every triangle is added through <see cref="MeshBuilder.AddTriangle"/> with the direction it must face,
/// so the clockwise-front rule of <see cref="Mesh"/> holds without working out each winding by hand.
/// </remarks>
public static class PrimitiveMeshes
{
    private static readonly Dictionary<PrimitiveType, Mesh> s_shared = [];

    /// <summary>The shared mesh of a primitive; do not change its data.</summary>
    public static Mesh Get(PrimitiveType type)
    {
        lock (s_shared)
        {
            if (!s_shared.TryGetValue(type, out Mesh? mesh))
            {
                mesh = Create(type);
                s_shared[type] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>Builds a new mesh of a primitive.</summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => CreateCube(),
        PrimitiveType.Sphere => CreateSphere(24, 16),
        PrimitiveType.Plane => CreatePlane(10, 10),
        PrimitiveType.Quad => CreateQuad(),
        PrimitiveType.Cylinder => CreateCylinder(24),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Pick one of the PrimitiveType values."),
    };

    private static Mesh CreateCube()
    {
        var builder = new MeshBuilder();
        ReadOnlySpan<Vector3> faces = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in faces)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            u = Vector3.Cross(n, u);
            Vector3 v = Vector3.Cross(u, n);
            builder.AddQuad(n * 0.5f, u * 0.5f, v * 0.5f, n);
        }
        return builder.ToMesh("Cube");
    }

    private static Mesh CreateQuad()
    {
        var builder = new MeshBuilder();
        builder.AddQuad(Vector3.Zero, Vector3.UnitX * 0.5f, Vector3.UnitY * 0.5f, -Vector3.UnitZ);
        return builder.ToMesh("Quad");
    }

    private static Mesh CreatePlane(int cellsX, int cellsZ)
    {
        var builder = new MeshBuilder();
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
                builder.AddVertex(new Vector3(5f - 10f * x / cellsX, 0, 5f - 10f * z / cellsZ), Vector3.UnitY,
                    new Vector2((float)x / cellsX, (float)z / cellsZ));
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int i = z * row + x;
                builder.AddTriangle(i, i + 1, i + row + 1, Vector3.UnitY);
                builder.AddTriangle(i, i + row + 1, i + row, Vector3.UnitY);
            }
        return builder.ToMesh("Plane");
    }

    private static Mesh CreateSphere(int segments, int rings)
    {
        var builder = new MeshBuilder();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float azimuth = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                builder.AddVertex(n * 0.5f, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int i = r * row + s;
                if (r > 0)
                    builder.AddTriangleOutward(i, i + 1, i + row + 1);
                if (r < rings - 1)
                    builder.AddTriangleOutward(i, i + row + 1, i + row);
            }
        return builder.ToMesh("Sphere");
    }

    private static Mesh CreateCylinder(int segments)
    {
        var builder = new MeshBuilder();
        int side = builder.vertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float angle = 2 * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            float u = (float)s / segments;
            builder.AddVertex(n * 0.5f - Vector3.UnitY, n, new Vector2(u, 0));
            builder.AddVertex(n * 0.5f + Vector3.UnitY, n, new Vector2(u, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            int i = side + s * 2;
            builder.AddTriangleOutward(i, i + 1, i + 3);
            builder.AddTriangleOutward(i, i + 3, i + 2);
        }
        foreach (float y in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var n = new Vector3(0, y, 0);
            int centre = builder.AddVertex(n, n, new Vector2(0.5f, 0.5f));
            int first = builder.vertexCount;
            for (int s = 0; s <= segments; s++)
            {
                float angle = 2 * MathF.PI * s / segments;
                builder.AddVertex(new Vector3(MathF.Cos(angle) * 0.5f, y, MathF.Sin(angle) * 0.5f), n,
                    new Vector2(0.5f + MathF.Cos(angle) * 0.5f, 0.5f + MathF.Sin(angle) * 0.5f));
            }
            for (int s = 0; s < segments; s++)
                builder.AddTriangle(centre, first + s, first + s + 1, n);
        }
        return builder.ToMesh("Cylinder");
    }
}
