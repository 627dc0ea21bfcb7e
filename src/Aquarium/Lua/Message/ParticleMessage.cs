using Aquarium.Engine;

namespace QXFramework.LuaBridge.Message;

/// <summary>The end of a scene object's particle effect as a subscriber list.</summary>
public class ParticleMessage : AbstractMessage<ParticleMessage>
{
    /// <summary>Fires when the particle system of the object has stopped.</summary>
    public readonly BaseMessage.BaseEvent onParticleStop = new();

    /// <summary>The <see cref="ParticleMessage"/> of <paramref name="sceneObject"/>, added when it has none; null for an absent object.</summary>
    public static new ParticleMessage? Bind(GameObject? sceneObject) => AbstractMessage<ParticleMessage>.Bind(sceneObject);

    /// <summary>Calls <see cref="onParticleStop"/>.</summary>
    protected override void OnParticleSystemStopped() => onParticleStop.Invoke();
}
