using Aquarium.Engine;
using QXFramework.Core.Singleton;

namespace QXFramework.LuaBridge.LuaView;

/// <summary>Reports the destruction of scene objects to scripts, and gives components of never-active objects their destroy call.</summary>
/// <remarks>
/// On every frame tick the callbacks of each registered scene object that has been destroyed are called;
/// entries go only through <see cref="ClearDestroyCb"/>, so they fire on every frame until cleared.
/// Callbacks added or cleared by a callback take effect from the next frame. Main thread only.
/// </remarks>
public class DestroyNotifyHelper : ComponentSingleton<DestroyNotifyHelper>
{
    /// <summary>The callbacks of each watched scene object.</summary>
    public readonly Dictionary<GameObject, List<Action>> destroyMap = [];

    private readonly List<KeyValuePair<GameObject, List<Action>>> _dead = [];
    private readonly List<Action> _calls = [];

    /// <summary>Appends <paramref name="action"/> to the callbacks of <paramref name="obj"/>.</summary>
    public void AddDestroyCb(GameObject obj, Action action)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(action);
        if (!destroyMap.TryGetValue(obj, out List<Action>? callbacks)) destroyMap[obj] = callbacks = [];
        callbacks.Add(action);
    }

    /// <summary>Removes every callback of <paramref name="obj"/>.</summary>
    public void ClearDestroyCb(GameObject obj)
    {
        if (obj is not null) destroyMap.Remove(obj);
    }

    /// <summary>Depth first over <paramref name="obj"/>'s hierarchy: calls the destroy call of every <see cref="IPatchOnDestroy"/> component of each inactive object.</summary>
    /// <remarks>Run it before destroying a hierarchy that was never active, whose components the engine does not call; a second destroy call does nothing.</remarks>
    public static void CallOnDestroyPatch(GameObject obj)
    {
        if (!EngineObject.IsAlive(obj)) return;
        Transform transform = obj.transform;
        for (int i = 0; i < transform.childCount; i++) CallOnDestroyPatch(transform.GetChild(i).gameObject);
        if (obj.activeInHierarchy) return;
        foreach (IPatchOnDestroy component in obj.GetComponents<IPatchOnDestroy>()) component.OnDestroy();
    }

    /// <summary>Calls the callbacks of the destroyed watched objects.</summary>
    protected override void Update()
    {
        _dead.Clear();
        foreach (KeyValuePair<GameObject, List<Action>> entry in destroyMap)
        {
            if (!EngineObject.IsAlive(entry.Key)) _dead.Add(entry);
        }
        foreach (KeyValuePair<GameObject, List<Action>> entry in _dead)
        {
            _calls.Clear();
            _calls.AddRange(entry.Value);
            foreach (Action call in _calls) call();
        }
    }
}
