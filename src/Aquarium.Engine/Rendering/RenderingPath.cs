namespace Aquarium.Engine;

/// <summary>How a camera renders; this engine always renders forward, the setting is kept for scripts.</summary>
public enum RenderingPath
{
    /// <summary>The project's default.</summary>
    UsePlayerSettings = -1,
    /// <summary>Forward rendering.</summary>
    Forward = 1,
    /// <summary>Deferred shading (drawn forward here).</summary>
    DeferredShading = 3,
}
