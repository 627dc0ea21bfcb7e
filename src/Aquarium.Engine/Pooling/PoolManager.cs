using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Spawns copies of object templates, reusing copies that were given back instead of making new ones.</summary>
/// <remarks>
/// <see cref="Spawn"/> takes a parked copy of the template if there is one (reactivated under the new
/// parent at the new placement), else instantiates the template. <see cref="Despawn"/> deactivates a
/// spawned copy and parks it for the next spawn of its template. Pools belong to the world of the current
/// <see cref="EngineLoop"/>; a new loop starts them empty. Main thread only.
/// </remarks>
public static class PoolManager
{
    private static readonly Dictionary<GameObject, Stack<GameObject>> s_parked = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<GameObject, GameObject> s_templateOf = new(ReferenceEqualityComparer.Instance);
    private static EngineLoop? s_world;

    /// <summary>A live copy of <paramref name="template"/> under <paramref name="parent"/> at a world position and rotation.</summary>
    public static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        FollowWorld();
        if (s_parked.TryGetValue(template, out Stack<GameObject>? parked))
        {
            while (parked.TryPop(out GameObject? reused))
            {
                if (!EngineObject.IsAlive(reused)) continue;
                reused.transform.SetParent(parent, false);
                reused.transform.SetPositionAndRotation(position, rotation);
                reused.SetActive(true);
                return reused;
            }
        }
        GameObject made = EngineObject.Instantiate(template, parent, position, rotation);
        s_templateOf[made] = template;
        return made;
    }

    /// <summary>Deactivates a copy made by <see cref="Spawn"/> and keeps it for reuse; other objects are destroyed.</summary>
    public static void Despawn(GameObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        FollowWorld();
        if (!EngineObject.IsAlive(instance)) return;
        if (!s_templateOf.TryGetValue(instance, out GameObject? template))
        {
            EngineObject.Destroy(instance);
            return;
        }
        if (!instance.activeSelf) return;
        instance.SetActive(false);
        if (!s_parked.TryGetValue(template, out Stack<GameObject>? parked)) s_parked[template] = parked = new Stack<GameObject>();
        parked.Push(instance);
    }

    /// <summary>True when <paramref name="instance"/> was made by <see cref="Spawn"/> in the current world.</summary>
    public static bool IsSpawned(GameObject instance)
    {
        FollowWorld();
        return s_templateOf.ContainsKey(instance);
    }

    private static void FollowWorld()
    {
        if (ReferenceEquals(s_world, EngineLoop.Current)) return;
        s_world = EngineLoop.Current;
        s_parked.Clear();
        s_templateOf.Clear();
    }
}
