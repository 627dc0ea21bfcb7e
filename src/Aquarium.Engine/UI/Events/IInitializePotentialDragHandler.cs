namespace Aquarium.Engine;

/// <summary>Receives <see cref="OnInitializePotentialDrag"/> when a press lands on an element that could be dragged.</summary>
/// <remarks>The event goes to the first object, from the hit element up through its parents, with a handler.</remarks>
public interface IInitializePotentialDragHandler
{
    /// <summary>Called when a press lands on an element that could be dragged.</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}
