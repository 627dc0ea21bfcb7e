namespace Aquarium.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws, and a simpler one for when it is small on screen.</summary>
public sealed class MeshFilter : Component
{
    private PrimitiveType _primitive;

    // Declared before sharedMesh on purpose: copies and scene files set serialized members in
    // declaration order, so a copied mesh overrides the primitive's rather than the other way round.

    /// <summary>The built-in mesh last chosen; setting it makes <see cref="sharedMesh"/> that shared primitive.</summary>
    /// <remarks>Scene files use it to name a cube or a sphere without a mesh file.</remarks>
    [SerializeField]
    public PrimitiveType primitive
    {
        get => _primitive;
        set
        {
            _primitive = value;
            sharedMesh = PrimitiveMeshes.Get(value);
        }
    }

    /// <summary>The mesh to draw (shared; not copied).</summary>
    [SerializeField]
    public Mesh? sharedMesh { get; set; }

    /// <summary>The same as <see cref="sharedMesh"/>; meshes are not copied per object.</summary>
    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }

    /// <summary>The share of <see cref="sharedMesh"/>'s triangles kept in the simpler mesh drawn while the object is small in a view
    /// (below <see cref="lodBelowPixels"/>); 0 draws the shared mesh always.</summary>
    [SerializeField]
    public float lodTriangleShare { get; set; }

    /// <summary>The size below which <see cref="lodMesh"/> is drawn: pixels of the view's height that the object's bounding sphere covers.</summary>
    [SerializeField]
    public float lodBelowPixels { get; set; } = 40f;

    /// <summary>The simpler mesh drawn while the object is small (<see cref="Mesh.Simplified"/> of the shared mesh), or none.</summary>
    public Mesh? lodMesh => lodTriangleShare > 0f && sharedMesh is { } shared ? shared.Simplified(lodTriangleShare) : null;

    /// <summary>The share of the triangles kept in the simplest mesh, drawn while the object is smaller still (below
    /// <see cref="farLodBelowPixels"/>); 0 leaves <see cref="lodMesh"/> the simplest.</summary>
    [SerializeField]
    public float farLodTriangleShare { get; set; }

    /// <summary>The size below which <see cref="farLodMesh"/> is drawn, in pixels of the view's height as for <see cref="lodBelowPixels"/>.</summary>
    [SerializeField]
    public float farLodBelowPixels { get; set; } = 20f;

    /// <summary>The simplest mesh, drawn while the object is very small, or none.</summary>
    public Mesh? farLodMesh => farLodTriangleShare > 0f && sharedMesh is { } shared ? shared.Simplified(farLodTriangleShare) : null;
}
