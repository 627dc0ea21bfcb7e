using System.Numerics;

namespace Aquarium.Engine;

public abstract partial class EngineObject
{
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
}
