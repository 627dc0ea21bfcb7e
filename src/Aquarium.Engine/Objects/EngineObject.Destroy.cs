namespace Aquarium.Engine;

public abstract partial class EngineObject
{
    /// <summary>Destroys the object at the end of the frame, or <paramref name="delaySeconds"/> of game time later.</summary>
    /// <remarks>
    /// A scene object is destroyed with its children and components; a component is removed from its
    /// object. Until then the object stays alive. Destroying twice does nothing.
    /// </remarks>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (!IsAlive(obj)) return;
        World.DestroyQueue.Add(obj!, delaySeconds);
    }

    /// <summary>Destroys the object now, delivering OnDisable and OnDestroy before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        obj!.DestroyNow();
    }

    /// <summary>Does the destruction; overridden by scene objects and components to run their life cycle.</summary>
    internal virtual void DestroyNow()
    {
        if (_destroyed) return;
        MarkDestroyed();
        try { OnObjectDestroyed(); }
        catch (Exception exception) { Debug.LogException(exception); }
    }

    /// <summary>Marks the object dead; after this it compares equal to null.</summary>
    internal void MarkDestroyed() => _destroyed = true;

    /// <summary>Called once when an asset is destroyed, to release what it holds (GPU memory, files).</summary>
    protected virtual void OnObjectDestroyed()
    {
    }

    /// <summary>Keeps a root scene object (and its hierarchy) alive across single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        GameObject? gameObject = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (gameObject is null || !IsAlive(gameObject)) return;
        SceneManager.MoveToDontDestroyOnLoad(gameObject.transform.root.gameObject);
    }
}
