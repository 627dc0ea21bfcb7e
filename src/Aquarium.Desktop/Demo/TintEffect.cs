using Aquarium.Engine;

namespace Aquarium.Desktop.Demo;

/// <summary>The demo's post effect: draws the camera image through a tint-and-vignette material.</summary>
public sealed class TintEffect : Behaviour
{
    /// <summary>The material of the "Demo/Tint" shader; without one the image passes unchanged.</summary>
    public Material? material;

    /// <inheritdoc/>
    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (material == null)
            Graphics.Blit(source, destination);
        else
            Graphics.Blit(source, destination, material, 0);
    }
}
