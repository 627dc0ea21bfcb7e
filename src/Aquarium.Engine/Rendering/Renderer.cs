using System.Numerics;

namespace Aquarium.Engine;

/// <summary>The base of components that draw something: materials, the enabled flag and the registry of live renderers.</summary>
/// <remarks>
/// <see cref="sharedMaterial"/> is the asset, possibly used by many renderers; reading <see cref="material"/>
/// gives this renderer its own copy first (made once), so changing it affects only this renderer.
/// <see cref="instanceColor"/> and <see cref="instanceData"/> differ per renderer without a copy: they travel
/// with the pose (<see cref="InstanceData"/>), so renderers sharing a material still draw in one batch.
/// </remarks>
public abstract class Renderer : Component
{
    private static readonly WorldList<Renderer> s_all = new();
    private Material?[] _sharedMaterials = [];
    private bool _ownsMaterials;
    private bool _enabled = true;

    /// <summary>Registers the renderer with the frame's drawing.</summary>
    protected Renderer() => s_all.Add(this);

    /// <summary>This renderer's own colour, multiplying the material's in shaders that read <c>instanceColor</c>; white by default.</summary>
    public Color instanceColor = new(1f, 1f, 1f, 1f);

    /// <summary>Four numbers of this renderer's own for its shader (<c>instanceData</c>); their meaning is the shader's. Zero by default.</summary>
    public Vector4 instanceData;

    /// <summary>Whether the renderer draws.</summary>
    [SerializeField]
    public bool enabled { get => _enabled; set => _enabled = value; }

    /// <summary>Whether the renderer draws now: enabled, on an active object.</summary>
    public bool isVisible => _enabled && gameObject.activeInHierarchy;

    /// <summary>The first shared material.</summary>
    [SerializeField]
    public Material? sharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set => sharedMaterials = [value];
    }

    /// <summary>All shared materials, one per sub-mesh (only the first is drawn on a single-part mesh).</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set { _sharedMaterials = value is null ? [] : (Material?[])value.Clone(); _ownsMaterials = false; }
    }

    /// <summary>This renderer's own copy of the first material.</summary>
    public Material? material
    {
        get { MakeMaterialsOwn(); return sharedMaterial; }
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all materials.</summary>
    public Material?[] materials
    {
        get { MakeMaterialsOwn(); return sharedMaterials; }
        set => sharedMaterials = value;
    }

    /// <summary>What this renderer hands the shader for one drawn copy at <paramref name="pose"/> (its local-to-world matrix, worked out by the caller): the pose, its colour and data.</summary>
    internal InstanceData InstanceAt(in Matrix4x4 pose) =>
        new(pose, new Vector4(instanceColor.r, instanceColor.g, instanceColor.b, instanceColor.a), instanceData);

    /// <summary>The renderers not yet destroyed, in creation order. Engine use only; do not keep it.</summary>
    internal static List<Renderer> all => s_all.Items;

    /// <summary>The first material without copying it, for drawing.</summary>
    internal Material? drawMaterial => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;

    private void MakeMaterialsOwn()
    {
        if (_ownsMaterials)
            return;
        for (int i = 0; i < _sharedMaterials.Length; i++)
            if (_sharedMaterials[i] is { } shared)
                _sharedMaterials[i] = new Material(shared) { name = shared.name + " (Instance)" };
        _ownsMaterials = true;
    }

    /// <inheritdoc/>
    protected override void OnObjectDestroyed()
    {
        s_all.Remove(this);
        base.OnObjectDestroyed();
    }
}
