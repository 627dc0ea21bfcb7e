using System.Numerics;

namespace Aquarium.Engine;

/// <summary>A directional light: parallel rays along the object's forward direction.</summary>
/// <remarks>Lit shaders use the first enabled light in the scene.</remarks>
public sealed class Light : Behaviour
{
    private static readonly WorldList<Light> s_enabled = new();

    /// <summary>The light's colour.</summary>
    [SerializeField]
    public Color color { get; set; } = new(1, 1, 1, 1);

    /// <summary>A multiplier on <see cref="color"/>.</summary>
    [SerializeField]
    public float intensity { get; set; } = 1f;

    /// <summary>The first enabled light, or null.</summary>
    public static Light? main
    {
        get
        {
            List<Light> lights = s_enabled.Items;
            return lights.Count > 0 ? lights[0] : null;
        }
    }

    /// <summary>The direction the light travels in, in world space.</summary>
    public Vector3 direction => transform.forward;

    /// <inheritdoc/>
    protected internal override void OnEnable() => s_enabled.Add(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => s_enabled.Remove(this);
}
