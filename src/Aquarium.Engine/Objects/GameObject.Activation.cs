namespace Aquarium.Engine;

public sealed partial class GameObject
{
    /// <summary>While true the object counts as inactive: a copy being placed must not wake before it is in position.</summary>
    internal bool SuspendActivation { get; set; }

    /// <summary>Makes this root object a root of <paramref name="scene"/> (null: a template) and delivers the activation change.</summary>
    internal void MoveToScene(SceneRecord? scene)
    {
        System.Diagnostics.Debug.Assert(_transform.parent is null, "Only root objects move between scenes.");
        if (!ReferenceEquals(Scene, scene))
        {
            Scene?.Roots.Remove(this);
            scene?.Roots.Add(this);
            SetSceneRecursive(scene);
        }
        RefreshActiveState();
    }

    /// <summary>Moves this object and its hierarchy to <paramref name="scene"/> (null makes it part of a template).</summary>
    internal void SetSceneRecursive(SceneRecord? scene)
    {
        Scene = scene;
        foreach (Transform child in _transform.Children) child.gameObject.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes <see cref="activeInHierarchy"/> here and below, delivering the life-cycle calls of each change.</summary>
    /// <remarks>
    /// Hooks may change activation again; components and children are snapshotted and each step re-checks
    /// the state, so a nested change wins and is delivered exactly once.
    /// </remarks>
    internal void RefreshActiveState()
    {
        Transform? parent = _transform.parent;
        bool parentActive = parent is null ? Scene is { IsLoaded: true } : parent.gameObject._activeInHierarchy;
        bool active = _activeSelf && parentActive && !SuspendActivation && !_beingDestroyed && !IsDestroyed;
        if (active == _activeInHierarchy) return;
        _activeInHierarchy = active;

        foreach (Component component in _components.ToArray())
        {
            if (_activeInHierarchy != active) return;
            if (component is Behaviour behaviour)
            {
                if (active) behaviour.OnObjectActivated();
                else behaviour.OnObjectDeactivated();
            }
        }
        foreach (Transform child in _transform.Children.ToArray())
        {
            if (_activeInHierarchy != active) return;
            child.gameObject.RefreshActiveState();
        }
    }
}
