namespace Aquarium.Engine;

/// <summary>Receives <see cref="OnEndDrag"/> when the button is released after a drag.</summary>
/// <remarks>The event goes to the first object, from the hit element up through its parents, with a handler.</remarks>
public interface IEndDragHandler
{
    /// <summary>Called when the button is released after a drag.</summary>
    void OnEndDrag(PointerEventData eventData);
}
