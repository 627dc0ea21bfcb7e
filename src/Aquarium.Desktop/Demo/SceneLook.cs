using Aquarium.Engine;

namespace Aquarium.Desktop.Demo;

/// <summary>Applies a scene's fog and ambient light to <see cref="RenderSettings"/> when the scene wakes.</summary>
public sealed class SceneLook : Behaviour
{
    /// <summary>Whether fog is on.</summary>
    public bool fog = true;

    /// <summary>The fog colour.</summary>
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The fog density.</summary>
    public float fogDensity = 0.01f;

    /// <summary>The ambient light.</summary>
    public Color ambientLight = new(0.2f, 0.2f, 0.22f, 1f);

    /// <inheritdoc/>
    protected override void Awake()
    {
        RenderSettings.fog = fog;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogDensity = fogDensity;
        RenderSettings.ambientLight = ambientLight;
    }
}
