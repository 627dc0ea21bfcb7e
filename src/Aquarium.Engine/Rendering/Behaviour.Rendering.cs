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

    /// <summary>Whether <see cref="OnRenderImage"/> would change the camera's image now; true unless a behaviour says otherwise.</summary>
    /// <remarks>
    /// A behaviour whose <see cref="OnRenderImage"/> would copy its source unchanged (an effect that is not
    /// playing) returns false, and the camera leaves it out of the chain for that render: with no effect
    /// left it draws straight into its target, saving a full-screen image and a copy. Asked on the main
    /// thread once per camera render, before the camera draws.
    /// </remarks>
    protected internal virtual bool changesImage => true;
}
