namespace Aquarium.Engine;

public sealed partial class GameObject
{
    /// <summary>Adds a new component of type <typeparamref name="T"/>; on an active object its Awake and OnEnable run before this returns.</summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a new component of <paramref name="type"/>; on an active object its Awake and OnEnable run before this returns.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete {nameof(Component)} type; pass a class derived from {nameof(Component)}.", nameof(type));
        if (IsDestroyed)
            throw new InvalidOperationException($"{nameof(GameObject)} \"{name}\" is destroyed; components cannot be added to it.");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (type.IsInstanceOfType(_transform)) return _transform;
            if (_transform.GetType() != typeof(Transform))
                throw new ArgumentException($"\"{name}\" already has a {_transform.GetType().Name}; an object has one transform.", nameof(type));
            return ReplaceTransform(type);
        }

        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw new ArgumentException($"{type.FullName} needs a parameterless constructor to be added as a component.", nameof(type));
        }
        component.Attach(this);
        _components.Add(component);
        if (_activeInHierarchy && component is Behaviour behaviour) behaviour.OnObjectActivated();
        return component;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component component in _components)
        {
            if (component is T match && !component.IsDestroyed) return match;
        }
        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (Component component in _components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed) return component;
        }
        return null;
    }

    /// <summary>True and the component when one assignable to <typeparamref name="T"/> is present.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component assignable to <typeparamref name="T"/>.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every component assignable to <typeparamref name="T"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        AppendComponents(results);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first, or null.</summary>
    /// <remarks>
    /// Without <paramref name="includeInactive"/>, objects whose own flag or a flag between them and this
    /// object is off are skipped. The object it is called on counts when its own flag is on, so this works
    /// on templates too.
    /// </remarks>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentInChildren(typeof(T), includeInactive) as T;

    /// <summary>Every component of type <typeparamref name="T"/> on this object and below it, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of type <typeparamref name="T"/> here and below.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        AppendComponentsInChildren(includeInactive, results);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a parent, nearest first, or null.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GetComponentInParent(typeof(T), includeInactive) as T;

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its parents, nearest first.</summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        for (Transform? node = _transform; node is not null; node = node.parent)
        {
            if (includeInactive || node.gameObject._activeSelf) node.gameObject.AppendComponents(results);
        }
        return results.ToArray();
    }

    private void AppendComponents<T>(List<T> results) where T : class
    {
        foreach (Component component in _components)
        {
            if (component is T match && !component.IsDestroyed) results.Add(match);
        }
    }

    private void AppendComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        AppendComponents(results);
        foreach (Transform child in _transform.Children) child.gameObject.AppendComponentsInChildren(includeInactive, results);
    }

    /// <summary>Every component assignable to <paramref name="type"/>.</summary>
    public Component[] GetComponents(Type type)
    {
        var results = new List<Component>();
        AppendComponents(type, results);
        return results.ToArray();
    }

    /// <summary>The first component assignable to <paramref name="type"/> here or below, depth first (see the generic form for the activity rule), or null.</summary>
    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !_activeSelf) return null;
        Component? own = GetComponent(type);
        if (own is not null) return own;
        foreach (Transform child in _transform.Children)
        {
            Component? found = child.gameObject.GetComponentInChildren(type, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component assignable to <paramref name="type"/> here and below, depth first.</summary>
    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false)
    {
        var results = new List<Component>();
        AppendComponentsInChildren(type, includeInactive, results);
        return results.ToArray();
    }

    /// <summary>The first component assignable to <paramref name="type"/> here or in a parent, nearest first, or null.</summary>
    public Component? GetComponentInParent(Type type, bool includeInactive = false)
    {
        for (Transform? node = _transform; node is not null; node = node.parent)
        {
            if (!includeInactive && !node.gameObject._activeSelf) continue;
            Component? found = node.gameObject.GetComponent(type);
            if (found is not null) return found;
        }
        return null;
    }

    private void AppendComponents(Type type, List<Component> results)
    {
        foreach (Component component in _components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed) results.Add(component);
        }
    }

    private void AppendComponentsInChildren(Type type, bool includeInactive, List<Component> results)
    {
        if (!includeInactive && !_activeSelf) return;
        AppendComponents(type, results);
        foreach (Transform child in _transform.Children) child.gameObject.AppendComponentsInChildren(type, includeInactive, results);
    }
}
