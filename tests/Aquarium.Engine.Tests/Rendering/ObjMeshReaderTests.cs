using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Engine.Tests.Rendering;

public sealed class ObjMeshReaderTests
{
    // A unit square in the x-y plane, counter-clockwise seen from +z in the file's right-handed space.
    private const string Square = """
        # square
        o square
        v 0 0 0
        v 1 0 0
        v 1 1 0
        v 0 1 0
        vt 0 0
        vt 1 0
        vt 1 1
        vt 0 1
        vn 0 0 1
        f 1/1/1 2/2/1 3/3/1 4/4/1
        """;

    [Fact]
    public void Read_Quad_SplitsIntoTwoTrianglesWithMirroredXAndReversedWinding()
    {
        Mesh mesh = ObjMeshReader.Read(new StringReader(Square));

        Assert.Equal(4, mesh.vertexCount);
        Assert.Equal(6, mesh.triangles.Length);
        Assert.Equal(new Vector3(-1, 0, 0), mesh.vertices[1]);
        Assert.Equal(new Vector2(1, 1), mesh.uv[2]);
        // The face looked at +z in the file; mirrored into the engine's left-handed space it still
        // faces +z, and its triangles wind clockwise as seen from there (the engine's front).
        Vector3 a = mesh.vertices[mesh.triangles[0]], b = mesh.vertices[mesh.triangles[1]], c = mesh.vertices[mesh.triangles[2]];
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), Vector3.UnitZ) > 0);
        Assert.Equal(Vector3.UnitZ, mesh.normals[0]);
    }

    [Fact]
    public void Read_NegativeIndicesAndNoNormals_ResolvesFromTheEndAndComputesNormals()
    {
        const string text = "v 0 0 0\nv 1 0 0\nv 0 1 0\nf -3 -2 -1\n";

        Mesh mesh = ObjMeshReader.Read(new StringReader(text));

        Assert.Equal(3, mesh.vertexCount);
        Assert.All(mesh.normals, n => Assert.Equal(1, Vector3.Dot(n, Vector3.UnitZ), 4));
    }

    [Fact]
    public void Read_SharedCorners_AreOneVertex()
    {
        const string text = "v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nf 1 2 3\nf 1 3 4\n";

        Mesh mesh = ObjMeshReader.Read(new StringReader(text));

        Assert.Equal(4, mesh.vertexCount);
    }

    [Theory]
    [InlineData("v 0 0 0\nf 1 2 3\n", "line 2")]
    [InlineData("v 0 0\n", "line 1")]
    [InlineData("v 0 0 0\nv 1 0 0\nf 1 2\n", "at least three")]
    [InlineData("v 0 0 0\nv 0 0 0\nv 0 0 0\nf 1 x 3\n", "not a valid corner")]
    public void Read_BadInput_ThrowsWithWhereAndWhy(string text, string expected)
    {
        var error = Assert.Throws<FormatException>(() => ObjMeshReader.Read(new StringReader(text)));

        Assert.Contains(expected, error.Message);
    }
}
