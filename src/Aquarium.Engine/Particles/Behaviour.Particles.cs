namespace Aquarium.Engine;

public abstract partial class Behaviour
{
    /// <summary>Called when a <see cref="ParticleSystem"/> on this object has stopped: by <see cref="ParticleSystem.Stop"/>, or at the end of a run that does not loop once its last particle has died.</summary>
    protected internal virtual void OnParticleSystemStopped() { }
}
