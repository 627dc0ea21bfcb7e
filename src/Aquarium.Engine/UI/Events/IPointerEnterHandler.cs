namespace Aquarium.Engine;

/// <summary>Receives <see cref="OnPointerEnter"/> when the pointer moves onto the element.</summary>
/// <remarks>The event goes to the first object, from the hit element up through its parents, with a handler.</remarks>
public interface IPointerEnterHandler
{
    /// <summary>Called when the pointer moves onto the element.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
