namespace Aquarium.Engine;

/// <summary>Receives <see cref="OnBeginDrag"/> when the pointer moves past the drag threshold while pressed.</summary>
/// <remarks>The event goes to the first object, from the hit element up through its parents, with a handler.</remarks>
public interface IBeginDragHandler
{
    /// <summary>Called when the pointer moves past the drag threshold while pressed.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
