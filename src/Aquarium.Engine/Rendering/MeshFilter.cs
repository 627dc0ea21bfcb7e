namespace Aquarium.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh to draw (shared; not copied).</summary>
    public Mesh? sharedMesh { get; set; }

    /// <summary>The same as <see cref="sharedMesh"/>; meshes are not copied per object.</summary>
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }
}
