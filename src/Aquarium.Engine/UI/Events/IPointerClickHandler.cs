namespace Aquarium.Engine;

/// <summary>Receives <see cref="OnPointerClick"/> when the button is pressed and released over the element without a drag.</summary>
/// <remarks>The event goes to the first object, from the hit element up through its parents, with a handler.</remarks>
public interface IPointerClickHandler
{
    /// <summary>Called when the button is pressed and released over the element without a drag.</summary>
    void OnPointerClick(PointerEventData eventData);
}
