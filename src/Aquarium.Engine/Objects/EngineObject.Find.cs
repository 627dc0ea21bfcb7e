namespace Aquarium.Engine;

public abstract partial class EngineObject
{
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
}
