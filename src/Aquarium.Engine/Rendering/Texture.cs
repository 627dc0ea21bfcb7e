namespace Aquarium.Engine;

/// <summary>The base of images a material can sample: loaded textures and render targets.</summary>
public abstract class Texture : EngineObject
{
    /// <summary>Width in pixels.</summary>
    public abstract int width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int height { get; }

    /// <summary>Whether sampling blends neighbouring pixels (true) or takes the nearest one.</summary>
    public bool bilinear { get; set; } = true;
}
