namespace Aquarium.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh to draw, from the filter on the same object, or null.</summary>
    internal Mesh? mesh => GetComponent<MeshFilter>()?.sharedMesh;
}
