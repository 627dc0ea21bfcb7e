namespace Aquarium.Engine;

/// <summary>Delivers a pointer event to the handlers on an object, or on the first object up its parent chain that has one.</summary>
/// <remarks>Only enabled behaviours on active objects receive events. A handler that throws is logged.</remarks>
public static class ExecuteEvents
{
    private static readonly List<Component> s_scratch = [];

    /// <summary>Calls <paramref name="call"/> on every handler of type <typeparamref name="T"/> on <paramref name="target"/>; true if there was one.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (target is null || !EngineObject.IsAlive(target))
            return false;
        Component[] handlers = HandlersOn<T>(target);
        foreach (Component handler in handlers)
        {
            try { call((T)(object)handler, data); }
            catch (Exception exception) { Debug.LogException(exception); }
        }
        return handlers.Length > 0;
    }

    /// <summary>Delivers to the first object from <paramref name="root"/> upwards that handles <typeparamref name="T"/>, and returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        GameObject? handler = GetEventHandler<T>(root);
        if (handler != null)
            Execute(handler, data, call);
        return handler;
    }

    /// <summary>The first object from <paramref name="root"/> upwards that handles <typeparamref name="T"/>, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class
    {
        for (Transform? node = root is null ? null : root.transform; node is not null; node = node.parent)
            if (CanHandle<T>(node.gameObject))
                return node.gameObject;
        return null;
    }

    /// <summary>Whether an object has an enabled handler of type <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(GameObject target) where T : class
    {
        if (!target.activeInHierarchy)
            return false;
        foreach (Component component in target.Components)
            if (component is T && IsLive(component))
                return true;
        return false;
    }

    private static Component[] HandlersOn<T>(GameObject target) where T : class
    {
        s_scratch.Clear();
        if (target.activeInHierarchy)
            foreach (Component component in target.Components)
                if (component is T && IsLive(component))
                    s_scratch.Add(component);
        return s_scratch.Count == 0 ? [] : [.. s_scratch];
    }

    private static bool IsLive(Component component) =>
        EngineObject.IsAlive(component) && (component is not Behaviour behaviour || behaviour.isActiveAndEnabled);

    /// <summary>Pointer-enter delivery.</summary>
    public static readonly Action<IPointerEnterHandler, PointerEventData> pointerEnterHandler = static (h, d) => h.OnPointerEnter(d);

    /// <summary>Pointer-exit delivery.</summary>
    public static readonly Action<IPointerExitHandler, PointerEventData> pointerExitHandler = static (h, d) => h.OnPointerExit(d);

    /// <summary>Pointer-down delivery.</summary>
    public static readonly Action<IPointerDownHandler, PointerEventData> pointerDownHandler = static (h, d) => h.OnPointerDown(d);

    /// <summary>Pointer-up delivery.</summary>
    public static readonly Action<IPointerUpHandler, PointerEventData> pointerUpHandler = static (h, d) => h.OnPointerUp(d);

    /// <summary>Click delivery.</summary>
    public static readonly Action<IPointerClickHandler, PointerEventData> pointerClickHandler = static (h, d) => h.OnPointerClick(d);

    /// <summary>Potential-drag delivery.</summary>
    public static readonly Action<IInitializePotentialDragHandler, PointerEventData> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag(d);

    /// <summary>Begin-drag delivery.</summary>
    public static readonly Action<IBeginDragHandler, PointerEventData> beginDragHandler = static (h, d) => h.OnBeginDrag(d);

    /// <summary>Drag delivery.</summary>
    public static readonly Action<IDragHandler, PointerEventData> dragHandler = static (h, d) => h.OnDrag(d);

    /// <summary>End-drag delivery.</summary>
    public static readonly Action<IEndDragHandler, PointerEventData> endDragHandler = static (h, d) => h.OnEndDrag(d);

    /// <summary>Scroll delivery.</summary>
    public static readonly Action<IScrollHandler, PointerEventData> scrollHandler = static (h, d) => h.OnScroll(d);
}
