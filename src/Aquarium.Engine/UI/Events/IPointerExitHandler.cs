namespace Aquarium.Engine;

/// <summary>Receives <see cref="OnPointerExit"/> when the pointer leaves the element.</summary>
/// <remarks>The event goes to the first object, from the hit element up through its parents, with a handler.</remarks>
public interface IPointerExitHandler
{
    /// <summary>Called when the pointer leaves the element.</summary>
    void OnPointerExit(PointerEventData eventData);
}
