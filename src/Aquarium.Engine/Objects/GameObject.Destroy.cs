namespace Aquarium.Engine;

public sealed partial class GameObject
{
    internal override void DestroyNow()
    {
        if (IsDestroyed || _beingDestroyed) return;
        _beingDestroyed = true;
        RefreshActiveState();
        foreach (Component component in _components.ToArray()) component.DestroyWithObject();
        foreach (Transform child in _transform.Children.ToArray()) child.gameObject.DestroyNow();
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
