using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>The light under the tank's water, handed to every lit program as global shader values when the scene wakes.</summary>
/// <remarks>
/// The tank's programs share their lighting (Shaders/Common/Underwater.glsl): caustics that the rippling
/// surface throws on what lies below it, light absorbed with depth, and the colour deep water scatters
/// back. This component holds the scene's values for them: "_WaterLevel" (the height of
/// <see cref="surface"/>), "_CausticStrength", "_CausticScale", "_Absorption" and "_DeepColor". Main thread only.
/// </remarks>
public sealed class UnderwaterLook : Behaviour
{
    /// <summary>The water surface; its height is where depth is counted from.</summary>
    public Transform? surface;

    /// <summary>Brightness of the caustics just below the surface, as a share of the sun's light.</summary>
    public float causticStrength = 0.6f;

    /// <summary>Caustic cells per world unit.</summary>
    public float causticScale = 0.8f;

    /// <summary>Light lost per unit of depth, per colour channel: red goes first, so deep things turn blue-green.</summary>
    public Vector3 absorption = new(0.03f, 0.014f, 0.008f);

    /// <summary>The colour deep water scatters back.</summary>
    public Color deepColor = new(0.04f, 0.2f, 0.3f, 1f);

    /// <summary>How fast, per unit of depth, things take on <see cref="deepColor"/>.</summary>
    public float deepColorRate = 0.02f;

    /// <inheritdoc/>
    protected override void Awake() => Apply();

    /// <summary>Hands the values to the shaders; call again after changing them.</summary>
    public void Apply()
    {
        Shader.SetGlobalFloat("_WaterLevel", surface != null ? surface.position.Y : 0f);
        Shader.SetGlobalFloat("_CausticStrength", causticStrength);
        Shader.SetGlobalFloat("_CausticScale", causticScale);
        Shader.SetGlobalVector("_Absorption", new Vector4(absorption, deepColorRate));
        Shader.SetGlobalColor("_DeepColor", deepColor);
    }
}
