namespace Aquarium.Engine;

/// <summary>Receives <see cref="OnPointerDown"/> when the primary button is pressed over the element.</summary>
/// <remarks>The event goes to the first object, from the hit element up through its parents, with a handler.</remarks>
public interface IPointerDownHandler
{
    /// <summary>Called when the primary button is pressed over the element.</summary>
    void OnPointerDown(PointerEventData eventData);
}
