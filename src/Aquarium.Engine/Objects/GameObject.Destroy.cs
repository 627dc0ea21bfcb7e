namespace Aquarium.Engine;

public sealed partial class GameObject
{
    internal override void DestroyNow()
    {
        if (IsDestroyed || _beingDestroyed) return;
        _beingDestroyed = true;
        RefreshActiveState();
        // The transform ends last, so the behaviours' OnDestroy still reaches a live transform and the children.
        foreach (Component component in _components.ToArray())
            if (component != _transform) component.DestroyWithObject();
        foreach (Transform child in _transform.Children.ToArray()) child.gameObject.DestroyNow();
        _transform.DestroyWithObject();
        _transform.DetachFromHierarchy();
        MarkDestroyed();
    }

    /// <summary>Puts a specialised transform (a UI rectangle) in place of the plain one.</summary>
    private Transform ReplaceTransform(Type type)
    {
        var replacement = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        replacement.Attach(this);
        _transform.HandOverTo(replacement);
        _components[0] = replacement;
        _transform = replacement;
        return replacement;
    }

    /// <summary>Removes a destroyed component from the list.</summary>
    internal void RemoveComponent(Component component) => _components.Remove(component);
}
