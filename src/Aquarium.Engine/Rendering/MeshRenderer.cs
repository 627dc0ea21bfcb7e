namespace Aquarium.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The mesh to draw, from the filter on the same object, or null.</summary>
    /// <remarks>The filter is looked up once and again only after it is destroyed, since this runs for every renderer every frame.</remarks>
    internal Mesh? mesh
    {
        get
        {
            if (!IsAlive(_filter))
                _filter = GetComponent<MeshFilter>();
            return _filter?.sharedMesh;
        }
    }
}
