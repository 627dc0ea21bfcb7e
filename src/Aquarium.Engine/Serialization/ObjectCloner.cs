using System.Collections;
using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Makes live copies of scene objects and templates (Instantiate).</summary>
/// <remarks>
/// The copy is built as a detached template first: every object with its layer, tag, active flag and
/// local placement, every component with its serialized members (see <see cref="SerializedMembers"/>).
/// References to objects and components inside the copied hierarchy are pointed at their copies;
/// references outside it (assets, other scene objects) are kept. Nested records, arrays and lists are
/// copied, not shared. Only then is the copy placed and attached, so Awake and OnEnable run once, with
/// every field and the final placement already set.
/// </remarks>
internal static class ObjectCloner
{
    /// <summary>How deep nested records may go before copying stops (guards against reference cycles).</summary>
    private const int MaxRecordDepth = 10;

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        GameObject sourceRoot = original as GameObject ?? ((Component)(EngineObject)original).gameObject;
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        GameObject copyRoot = CopyDetached(sourceRoot, map);
        copyRoot.name = sourceRoot.name + "(Clone)";
        Place(copyRoot, sourceRoot, parent, worldPositionStays, position, rotation);
        return (T)map[original];
    }

    /// <summary>Copies a hierarchy into a new template (outside every scene); <paramref name="map"/> receives original-to-copy pairs.</summary>
    public static GameObject CopyDetached(GameObject sourceRoot, Dictionary<EngineObject, EngineObject> map)
    {
        if (!EngineObject.IsAlive(sourceRoot))
            throw new ArgumentException($"\"{sourceRoot.name}\" is destroyed and cannot be copied.", nameof(sourceRoot));
        var pairs = new List<(Component Source, Component Copy)>();
        GameObject copyRoot = CopyHierarchy(sourceRoot, map, pairs);
        foreach ((Component source, Component copy) in pairs) CopyMembers(source, copy, map, 0);
        return copyRoot;
    }

    private static GameObject CopyHierarchy(GameObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        GameObject copy = GameObject.CreateTemplate(source.name);
        copy.layer = source.layer;
        copy.tag = source.tag;
        copy.hideFlags = source.hideFlags;
        copy.SetActive(source.activeSelf);
        map[source] = copy;

        foreach (Component component in source.Components)
        {
            if (component.IsDestroyed) continue;
            // For the transform this returns the copy's own (or swaps in the same specialised kind).
            Component copied = copy.AddComponent(component.GetType());
            if (component is Behaviour behaviour) ((Behaviour)copied).enabled = behaviour.enabled;
            map[component] = copied;
            pairs.Add((component, copied));
        }
        Transform from = source.transform, to = copy.transform;
        to.localPosition = from.localPosition;
        to.localRotation = from.localRotation;
        to.localScale = from.localScale;

        foreach (Transform child in from.Children)
        {
            if (child.gameObject.IsDestroyed) continue;
            GameObject childCopy = CopyHierarchy(child.gameObject, map, pairs);
            childCopy.transform.SetParent(to, false);
        }
        return copy;
    }

    private static void CopyMembers(object source, object copy, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        (source as ISerializationCallbackReceiver)?.OnBeforeSerialize();
        foreach (SerializedMember member in SerializedMembers.For(source.GetType()))
        {
            object? value = member.GetValue(source);
            member.SetValue(copy, CopyValue(value, map, depth));
        }
        (copy as ISerializationCallbackReceiver)?.OnAfterDeserialize();
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject reference:
                return map.TryGetValue(reference, out EngineObject? mapped) ? mapped : reference;
            case string:
                return value;
            case Array array:
            {
                Array copied = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copied.SetValue(CopyValue(array.GetValue(i), map, depth), i);
                return copied;
            }
            case IList list when SerializedMembers.ElementType(value.GetType()) is not null:
            {
                var copied = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list) copied.Add(CopyValue(item, map, depth));
                return copied;
            }
        }
        Type type = value.GetType();
        if (SerializedMembers.IsPlainValue(type) || !SerializedMembers.IsRecord(type)) return value;
        if (depth >= MaxRecordDepth)
        {
            Debug.LogWarning($"Nested {type.Name} records go deeper than {MaxRecordDepth} levels (a cycle?); the deeper ones are left empty in the copy.");
            return null;
        }
        object record = SerializedMembers.CreateRecord(type);
        CopyMembers(value, record, map, depth + 1);
        return record;
    }

    private static void Place(GameObject copyRoot, GameObject sourceRoot, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        copyRoot.SuspendActivation = true;
        if (parent is null) copyRoot.MoveToScene(SceneManager.SceneForNewObjects);
        else copyRoot.transform.SetParent(parent, false);

        Transform placed = copyRoot.transform;
        if (position.HasValue)
        {
            placed.position = position.Value;
            placed.rotation = rotation ?? Quaternion.Identity;
        }
        else if (worldPositionStays && parent is not null)
        {
            placed.position = sourceRoot.transform.position;
            placed.rotation = sourceRoot.transform.rotation;
        }
        copyRoot.SuspendActivation = false;
        copyRoot.RefreshActiveState();
    }
}
