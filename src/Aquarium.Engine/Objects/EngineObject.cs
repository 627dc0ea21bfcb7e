using System.Numerics;

namespace Aquarium.Engine;

/// <summary>The base of everything the engine owns: scene objects, components and assets.</summary>
/// <remarks>
/// A destroyed engine object stays a live .NET object while something holds it, but it compares equal
/// to <c>null</c> and converts to <c>false</c>, so game code tests aliveness with <c>obj == null</c>,
/// <c>if (obj)</c> or <see cref="IsAlive"/>. Engine code that needs a plain reference test uses
/// <c>is null</c>. Main thread only.
/// </remarks>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    private int _instanceId = Interlocked.Increment(ref s_nextInstanceId);
    private string _name = "";
    private bool _destroyed;

    /// <summary>The object's name.</summary>
    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>Flags that hide the object from scene listings or keep it out of saved data.</summary>
    public HideFlags hideFlags { get; set; }

    /// <summary>A number unique to this object for the life of the process.</summary>
    public int GetInstanceID() => _instanceId;

    /// <summary>True once the object has been destroyed.</summary>
    internal bool IsDestroyed => _destroyed;

    /// <summary>True when <paramref name="obj"/> is present and not destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj._destroyed;

    /// <summary>True when the object is present and not destroyed.</summary>
    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    /// <summary>Equal when both are the same object, or both are absent or destroyed.</summary>
    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        if (ReferenceEquals(left, right)) return true;
        bool leftAlive = IsAlive(left), rightAlive = IsAlive(right);
        if (!leftAlive && !rightAlive) return left is null || right is null;
        return false;
    }

    /// <summary>The negation of <see cref="operator ==(EngineObject?, EngineObject?)"/>.</summary>
    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    /// <inheritdoc/>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <inheritdoc/>
    public override int GetHashCode() => _instanceId;

    /// <inheritdoc/>
    public override string ToString() => $"{_name} ({GetType().Name})";

    #region Destroying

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

    #endregion

    #region Copying

    /// <summary>Makes a copy of <paramref name="original"/>; a scene object is copied with its hierarchy into the active scene.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject =>
        Instantiate(original, null, false);

    /// <summary>Makes a copy of <paramref name="original"/> under <paramref name="parent"/>, keeping its local placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        Instantiate(original, parent, false);

    /// <summary>Makes a copy under <paramref name="parent"/>; with <paramref name="worldPositionStays"/> the copy keeps the original's world placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original is not GameObject && original is not Component) return (T)original.CloneObject();
        return ObjectCloner.Instantiate(original, parent, worldPositionStays, null, null);
    }

    /// <summary>Makes a copy at a world position and rotation, as a root of the active scene.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        Instantiate(original, null, position, rotation);

    /// <summary>Makes a copy at a world position and rotation under <paramref name="parent"/>.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        Instantiate(original, parent, position, rotation);

    /// <summary>Makes a copy under <paramref name="parent"/> at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Transform? parent, Vector3 position, Quaternion rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original is not GameObject && original is not Component) return (T)original.CloneObject();
        return ObjectCloner.Instantiate(original, parent, true, position, rotation);
    }

    /// <summary>Copies an asset; the default is a field-by-field shallow copy, overridden by assets that own buffers.</summary>
    protected virtual EngineObject CloneObject()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy._instanceId = Interlocked.Increment(ref s_nextInstanceId);
        copy._name = _name + "(Clone)";
        return copy;
    }

    #endregion

    #region Finding

    /// <summary>The first component or object of type <typeparamref name="T"/> on an active object of a loaded scene, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (Scene scene in SceneManager.AllLoadedScenes())
        {
            foreach (GameObject root in scene.Record!.Roots)
            {
                T? found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on objects of loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        var scratch = new List<T>();
        foreach (Scene scene in SceneManager.AllLoadedScenes())
        {
            foreach (GameObject root in scene.Record!.Roots)
            {
                root.GetComponentsInChildren(includeInactive, scratch);
                results.AddRange(scratch);
            }
        }
        return results.ToArray();
    }

    #endregion
}
