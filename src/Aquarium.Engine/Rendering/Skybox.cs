namespace Aquarium.Engine;

/// <summary>A sky box material for the camera on the same object, in place of <see cref="RenderSettings.skybox"/>.</summary>
public sealed class Skybox : Behaviour
{
    /// <summary>The material drawn behind everything.</summary>
    [SerializeField]
    public Material? material { get; set; }
}
