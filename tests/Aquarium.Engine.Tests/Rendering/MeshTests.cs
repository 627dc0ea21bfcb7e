using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    public void Create_ClosedPrimitive_EveryTriangleFacesOutwards(PrimitiveType type)
    {
        Mesh mesh = PrimitiveMeshes.Create(type);

        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            Vector3 a = mesh.vertices[mesh.triangles[i]], b = mesh.vertices[mesh.triangles[i + 1]], c = mesh.vertices[mesh.triangles[i + 2]];
            Vector3 facing = Vector3.Cross(b - a, c - a);
            Vector3 centroid = (a + b + c) / 3;
            if (facing.LengthSquared() < 1e-10f)
                continue;
            Assert.True(Vector3.Dot(facing, centroid) > 0, $"{type} triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Plane, 0, 1, 0)]
    [InlineData(PrimitiveType.Quad, 0, 0, -1)]
    public void Create_FlatPrimitive_FacesItsNormal(PrimitiveType type, float x, float y, float z)
    {
        Mesh mesh = PrimitiveMeshes.Create(type);
        var normal = new Vector3(x, y, z);

        for (int i = 0; i < mesh.triangles.Length; i += 3)
        {
            Vector3 a = mesh.vertices[mesh.triangles[i]], b = mesh.vertices[mesh.triangles[i + 1]], c = mesh.vertices[mesh.triangles[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0);
        }
        Assert.All(mesh.normals, n => Assert.Equal(normal, n));
    }

    [Fact]
    public void Bounds_OfTheCube_IsTheUnitBox()
    {
        Bounds bounds = PrimitiveMeshes.Get(PrimitiveType.Cube).bounds;

        Assert.Equal(Vector3.Zero, bounds.center);
        Assert.Equal(Vector3.One, bounds.size);
    }

    [Fact]
    public void Version_ChangesWhenDataIsReplaced()
    {
        var mesh = new Mesh();
        int before = mesh.version;

        mesh.vertices = [Vector3.Zero];

        Assert.NotEqual(before, mesh.version);
    }
}
