using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Engine.Tests.Rendering;

public sealed class MeshSimplifierTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void Simplify_Sphere_KeepsItsShapeWithFewerTrianglesOfOriginalVertices(float share)
    {
        Mesh sphere = PrimitiveMeshes.Get(PrimitiveType.Sphere);

        Mesh simple = MeshSimplifier.Simplify(sphere, share);

        int triangles = simple.triangles.Length / 3;
        Assert.InRange(triangles, 8, (int)MathF.Ceiling(sphere.triangles.Length / 3 * share));
        AssertKeepsOriginalVertices(sphere, simple);
        Assert.True(Vector3.Distance(sphere.bounds.size, simple.bounds.size) < 0.1f * sphere.bounds.size.Length(),
            $"bounds {sphere.bounds.size} became {simple.bounds.size}");
        for (int t = 0; t < triangles; t++)
        {
            Vector3 a = simple.vertices[simple.triangles[t * 3]], b = simple.vertices[simple.triangles[t * 3 + 1]], c = simple.vertices[simple.triangles[t * 3 + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 0f, $"triangle {t} is flat");
            // Clockwise fronts: every face still looks away from the centre.
            Assert.True(Vector3.Dot(face, a + b + c) > 0f, $"triangle {t} turned inwards");
        }
    }

    [Fact]
    public void Simplify_ThinPanelSeenFromBothSides_KeepsItsOutlineAndBothSides()
    {
        // A fin: a 6 x 6 grid of squares, once facing up and once facing down, sharing positions.
        var builder = new MeshBuilder();
        foreach (Vector3 facing in new[] { Vector3.UnitY, -Vector3.UnitY })
        {
            int first = builder.vertexCount;
            for (int z = 0; z <= 6; z++)
                for (int x = 0; x <= 6; x++)
                    builder.AddVertex(new Vector3(x / 6f, 0, z / 6f), facing, new Vector2(x / 6f, z / 6f));
            for (int z = 0; z < 6; z++)
                for (int x = 0; x < 6; x++)
                {
                    int i = first + z * 7 + x;
                    builder.AddTriangle(i, i + 1, i + 8, facing);
                    builder.AddTriangle(i, i + 8, i + 7, facing);
                }
        }
        Mesh panel = builder.ToMesh("panel");

        Mesh simple = MeshSimplifier.Simplify(panel, 0.2f);

        Assert.InRange(simple.triangles.Length / 3, 4, 29);
        AssertKeepsOriginalVertices(panel, simple);
        Assert.Equal(panel.bounds, simple.bounds);
        Assert.Contains(Vector3.UnitY, simple.normals);
        Assert.Contains(-Vector3.UnitY, simple.normals);
        // The square's area is still covered once from each side.
        float area = 0f;
        for (int t = 0; t < simple.triangles.Length / 3; t++)
        {
            Vector3 a = simple.vertices[simple.triangles[t * 3]], b = simple.vertices[simple.triangles[t * 3 + 1]], c = simple.vertices[simple.triangles[t * 3 + 2]];
            area += Vector3.Cross(b - a, c - a).Length() * 0.5f;
        }
        Assert.Equal(2f, area, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(1.5f)]
    public void Simplify_ShareOutsideZeroToOne_IsRefused(float share) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshSimplifier.Simplify(PrimitiveMeshes.Get(PrimitiveType.Cube), share));

    [Fact]
    public void Simplified_SameShareTwice_IsOneMeshUntilTheDataChanges()
    {
        Mesh mesh = PrimitiveMeshes.Create(PrimitiveType.Sphere);
        Mesh first = mesh.Simplified(0.5f);

        Assert.Same(first, mesh.Simplified(0.5f));
        mesh.vertices = [.. mesh.vertices.Select(v => v * 2f)];
        Assert.NotSame(first, mesh.Simplified(0.5f));
    }

    private static void AssertKeepsOriginalVertices(Mesh original, Mesh simple)
    {
        var vertices = new HashSet<(Vector3, Vector3, Vector2)>();
        for (int v = 0; v < original.vertexCount; v++)
            vertices.Add((original.vertices[v], original.normals[v], original.uv[v]));
        for (int v = 0; v < simple.vertexCount; v++)
            Assert.Contains((simple.vertices[v], simple.normals[v], simple.uv[v]), vertices);
    }
}
