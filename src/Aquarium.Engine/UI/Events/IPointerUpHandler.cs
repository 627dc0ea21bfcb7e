namespace Aquarium.Engine;

/// <summary>Receives <see cref="OnPointerUp"/> when the button pressed over the element is released.</summary>
/// <remarks>The event goes to the first object, from the hit element up through its parents, with a handler.</remarks>
public interface IPointerUpHandler
{
    /// <summary>Called when the button pressed over the element is released.</summary>
    void OnPointerUp(PointerEventData eventData);
}
