using Aquarium.Engine;

namespace QXFramework.LuaBridge.Message;

/// <summary>The base of the message components: a component added to a scene object on demand that turns one family of engine events into subscriber lists.</summary>
/// <remarks>
/// A message component lives from its first <see cref="Bind"/> until <see cref="Unbind(GameObject)"/> or its
/// scene object's destruction; its lists and their subscribers go with it. Main thread only.
/// </remarks>
public abstract class AbstractMessage<T> : Behaviour where T : AbstractMessage<T>
{
    /// <summary>The <typeparamref name="T"/> of <paramref name="sceneObject"/>, added when it has none; null for an absent object.</summary>
    public static T? Bind(GameObject? sceneObject)
    {
        if (!EngineObject.IsAlive(sceneObject)) return null;
        return sceneObject!.GetComponent<T>() ?? sceneObject.AddComponent<T>();
    }

    /// <summary>Destroys the <typeparamref name="T"/> of <paramref name="sceneObject"/>, if it has one.</summary>
    public static void Unbind(GameObject? sceneObject)
    {
        if (!EngineObject.IsAlive(sceneObject)) return;
        T? message = sceneObject!.GetComponent<T>();
        if (message != null) Destroy(message);
    }

    /// <summary>Destroys this component.</summary>
    public void Unbind() => Destroy(this);
}
