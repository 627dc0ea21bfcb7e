using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Scene-wide drawing settings: fog, ambient light and the sky box.</summary>
/// <remarks>
/// Fog is exponential squared: a fragment at distance d from the camera keeps
/// exp(-(density * d)^2) of its colour and takes the rest from <see cref="fogColor"/>.
/// </remarks>
public static class RenderSettings
{
    /// <summary>Whether fog is drawn.</summary>
    public static bool fog { get; set; }

    /// <summary>The colour distant things fade to.</summary>
    public static Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The fog density (per world unit).</summary>
    public static float fogDensity { get; set; } = 0.01f;

    /// <summary>Light that reaches every surface from all sides.</summary>
    public static Color ambientLight { get; set; } = new(0.2f, 0.2f, 0.22f, 1f);

    /// <summary>The material cameras draw behind everything when they clear to the sky box.</summary>
    public static Material? skybox { get; set; }

    /// <summary>The fraction of a surface's colour that fog leaves at a distance.</summary>
    public static float FogFactor(float distance)
    {
        if (!fog)
            return 1f;
        float x = fogDensity * distance;
        return MathF.Exp(-x * x);
    }

    /// <summary>Puts every setting back to its start-up value, global shader values included.</summary>
    public static void Reset()
    {
        fog = false;
        fogColor = new(0.5f, 0.5f, 0.5f, 1f);
        fogDensity = 0.01f;
        ambientLight = new(0.2f, 0.2f, 0.22f, 1f);
        skybox = null;
        Shader.ClearGlobals();
    }

    /// <summary>The light direction shaders use when the scene has no enabled directional light.</summary>
    internal static Vector3 defaultLightDirection => Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f));
}
