using System.Numerics;
using Raylib_cs;
using EngineMesh = Aquarium.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Aquarium.Desktop.Rendering;

/// <summary>Keeps one uploaded raylib mesh per engine mesh, uploading again when the mesh's data changes.</summary>
/// <remarks>
/// raylib indexes with 16-bit numbers, so a mesh of more than 65,535 vertices is uploaded unindexed
/// (each triangle's corners written out). Buffers are allocated with raylib's allocator because
/// <c>UnloadMesh</c> frees them with it. Main thread only (needs the GL context).
/// </remarks>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly Dictionary<EngineMesh, (RlMesh gpu, int version)> _meshes = [];

    /// <summary>The uploaded mesh for an engine mesh.</summary>
    public RlMesh Get(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var entry) && entry.version == mesh.version)
            return entry.gpu;
        if (_meshes.ContainsKey(mesh))
            Raylib.UnloadMesh(entry.gpu);
        RlMesh gpu = Upload(mesh);
        _meshes[mesh] = (gpu, mesh.version);
        return gpu;
    }

    /// <summary>Frees the uploads of meshes that have been destroyed.</summary>
    public void ReleaseDead()
    {
        foreach (EngineMesh mesh in _meshes.Keys.ToArray())
            if (!Aquarium.Engine.EngineObject.IsAlive(mesh))
            {
                Raylib.UnloadMesh(_meshes[mesh].gpu);
                _meshes.Remove(mesh);
            }
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _meshes.Values)
            Raylib.UnloadMesh(gpu);
        _meshes.Clear();
    }

    private static RlMesh Upload(EngineMesh mesh)
    {
        Vector3[] positions = mesh.vertices;
        Vector3[] normals = mesh.normals;
        Vector2[] uv = mesh.uv;
        int[] triangles = mesh.triangles;
        bool indexed = positions.Length <= ushort.MaxValue;
        int count = indexed ? positions.Length : triangles.Length;

        var gpu = new RlMesh
        {
            VertexCount = count,
            TriangleCount = triangles.Length / 3,
            Vertices = Alloc<float>(count * 3),
            Normals = Alloc<float>(count * 3),
            TexCoords = Alloc<float>(count * 2),
        };
        for (int i = 0; i < count; i++)
        {
            int source = indexed ? i : triangles[i];
            Vector3 p = positions[source];
            Vector3 n = source < normals.Length ? normals[source] : Vector3.UnitY;
            Vector2 t = source < uv.Length ? uv[source] : Vector2.Zero;
            gpu.Vertices[i * 3] = p.X; gpu.Vertices[i * 3 + 1] = p.Y; gpu.Vertices[i * 3 + 2] = p.Z;
            gpu.Normals[i * 3] = n.X; gpu.Normals[i * 3 + 1] = n.Y; gpu.Normals[i * 3 + 2] = n.Z;
            gpu.TexCoords[i * 2] = t.X; gpu.TexCoords[i * 2 + 1] = t.Y;
        }
        if (indexed)
        {
            gpu.Indices = Alloc<ushort>(triangles.Length);
            for (int i = 0; i < triangles.Length; i++)
                gpu.Indices[i] = (ushort)triangles[i];
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static T* Alloc<T>(int count) where T : unmanaged =>
        (T*)Raylib.MemAlloc((uint)(Math.Max(1, count) * sizeof(T)));
}
