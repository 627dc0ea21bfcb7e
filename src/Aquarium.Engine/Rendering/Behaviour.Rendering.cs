namespace Aquarium.Engine;

public abstract partial class Behaviour
{
    /// <summary>
    /// Called after the camera on this object has rendered, with its image in <paramref name="source"/>;
    /// write the final image into <paramref name="destination"/> (null means the screen), usually with
    /// <see cref="Graphics.Blit(Texture, RenderTexture?, Material?, int)"/>.
    /// </summary>
    /// <remarks>
    /// Several such behaviours on one camera form a chain in component order: each one's destination is
    /// the next one's source. Main thread, once per camera render, only while the behaviour is enabled.
    /// </remarks>
    protected internal virtual void OnRenderImage(RenderTexture source, RenderTexture? destination) { }
}
