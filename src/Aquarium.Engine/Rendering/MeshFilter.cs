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

    /// <summary>A simpler mesh of the same shape, drawn instead of <see cref="sharedMesh"/> while the object is small in a view; none draws the shared mesh always.</summary>
    /// <remarks>It must keep what the shader reads of the full mesh (its size, and its texture coordinates where they mean something).</remarks>
    [SerializeField]
    public Mesh? lodMesh { get; set; }

    /// <summary>The size below which <see cref="lodMesh"/> is drawn: pixels of the view's height that the object's bounding sphere covers.</summary>
    [SerializeField]
    public float lodBelowPixels { get; set; } = 40f;
}
