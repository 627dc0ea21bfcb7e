using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>How much the culling sphere is grown beyond the mesh's bounds.</summary>
    /// <remarks>Vertex shaders may move vertices a little outside the mesh's box (a fish's tail swings
    /// sideways as it swims); a quarter more radius keeps such an object drawn while any of it shows.</remarks>
    private const float ShaderRoom = 1.25f;

    private MeshFilter? _filter;

    /// <summary>The filter on the same object, or null.</summary>
    /// <remarks>Looked up once and again only after it is destroyed, since this runs for every renderer every frame.</remarks>
    private MeshFilter? filter
    {
        get
        {
            if (!IsAlive(_filter))
                _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    /// <summary>The mesh to draw for a view: null when the view cannot see it (or there is none), the filter's
    /// <see cref="MeshFilter.farLodMesh"/> when it covers fewer than <see cref="MeshFilter.farLodBelowPixels"/> of the
    /// view's <paramref name="viewPixelHeight"/>, else its <see cref="MeshFilter.lodMesh"/> when it covers fewer than
    /// <see cref="MeshFilter.lodBelowPixels"/>, else <see cref="MeshFilter.sharedMesh"/>.</summary>
    /// <remarks>Both tests use one sphere around the shared mesh's bounds as placed in the world by <paramref name="pose"/>,
    /// the renderer's local-to-world matrix, which the caller reuses for the instance it draws.</remarks>
    internal Mesh? MeshFor(in Frustum view, int viewPixelHeight, out Matrix4x4 pose)
    {
        pose = default;
        MeshFilter? meshFilter = filter;
        if (meshFilter?.sharedMesh is not { } shared)
            return null;
        pose = transform.localToWorldMatrix;
        Bounds bounds = shared.bounds;
        Vector3 center = Vector3.Transform(bounds.center, pose);
        float radius = bounds.extents.Length() * LargestScale(pose) * ShaderRoom;
        if (!view.Intersects(center, radius))
            return null;
        if (meshFilter.lodTriangleShare <= 0f && meshFilter.farLodTriangleShare <= 0f)
            return shared;
        float pixels = view.ScreenHeight(center, radius) * viewPixelHeight;
        if (meshFilter.farLodTriangleShare > 0f && pixels < meshFilter.farLodBelowPixels)
            return meshFilter.farLodMesh;
        return meshFilter.lodTriangleShare > 0f && pixels < meshFilter.lodBelowPixels ? meshFilter.lodMesh : shared;
    }

    // The rows of the upper 3 x 3 are the images of the local axes; the longest bounds the scale in any direction.
    private static float LargestScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
}
