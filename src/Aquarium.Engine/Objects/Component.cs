namespace Aquarium.Engine;

/// <summary>A part attached to a <see cref="GameObject"/>; components are made only through <see cref="GameObject.AddComponent{T}"/>.</summary>
/// <remarks>Components without a life cycle derive from this; game components derive from <see cref="Behaviour"/>.</remarks>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => _gameObject
        ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a {nameof(GameObject)}; make components with {nameof(GameObject.AddComponent)}.");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The name of the object this component is attached to.</summary>
    public override string name
    {
        get => _gameObject?.name ?? base.name;
        set
        {
            if (_gameObject is not null) _gameObject.name = value;
            else base.name = value;
        }
    }

    /// <summary>The tag of the object this component is attached to.</summary>
    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>True when the object's tag equals <paramref name="value"/>.</summary>
    public bool CompareTag(string value) => gameObject.CompareTag(value);

    /// <summary>Binds the component to its object; called once, right after construction.</summary>
    internal void Attach(GameObject owner)
    {
        System.Diagnostics.Debug.Assert(_gameObject is null, "A component is attached to exactly one object, once.");
        _gameObject = owner;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/> on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    /// <summary>The first component assignable to <paramref name="type"/> on the same object, or null.</summary>
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    /// <summary>True and the component when one assignable to <typeparamref name="T"/> is on the same object.</summary>
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    /// <summary>Every component assignable to <typeparamref name="T"/> on the same object.</summary>
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    /// <summary>See <see cref="GameObject.GetComponentInChildren{T}(bool)"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>See <see cref="GameObject.GetComponentsInChildren{T}(bool)"/>.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>See <see cref="GameObject.GetComponentInParent{T}(bool)"/>.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>See <see cref="GameObject.GetComponentsInParent{T}(bool)"/>.</summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>See <see cref="GameObject.GetComponents(Type)"/>.</summary>
    public Component[] GetComponents(Type type) => gameObject.GetComponents(type);

    /// <summary>See <see cref="GameObject.GetComponentInChildren(Type, bool)"/>.</summary>
    public Component? GetComponentInChildren(Type type, bool includeInactive = false) => gameObject.GetComponentInChildren(type, includeInactive);

    /// <summary>See <see cref="GameObject.GetComponentsInChildren(Type, bool)"/>.</summary>
    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false) => gameObject.GetComponentsInChildren(type, includeInactive);

    /// <summary>See <see cref="GameObject.GetComponentInParent(Type, bool)"/>.</summary>
    public Component? GetComponentInParent(Type type, bool includeInactive = false) => gameObject.GetComponentInParent(type, includeInactive);

    /// <summary>Removes the component from its object, running its end of life.</summary>
    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        if (this is Transform)
        {
            Debug.LogError($"A {nameof(Transform)} cannot be destroyed on its own; destroy its {nameof(GameObject)} \"{name}\" instead.");
            return;
        }
        EndLife();
        _gameObject?.RemoveComponent(this);
    }

    /// <summary>Ends the component's life as part of destroying its whole object.</summary>
    internal void DestroyWithObject()
    {
        if (!IsDestroyed) EndLife();
    }

    /// <summary>Delivers the end of life (OnDisable, OnDestroy for behaviours) and marks the component dead.</summary>
    private protected virtual void EndLife() => MarkDestroyed();
}
