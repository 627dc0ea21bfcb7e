namespace Aquarium.Engine;

/// <summary>Receives <see cref="OnDrag"/> when the pointer moves during a drag.</summary>
/// <remarks>The event goes to the first object, from the hit element up through its parents, with a handler.</remarks>
public interface IDragHandler
{
    /// <summary>Called when the pointer moves during a drag.</summary>
    void OnDrag(PointerEventData eventData);
}
