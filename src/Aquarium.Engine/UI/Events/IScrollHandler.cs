namespace Aquarium.Engine;

/// <summary>Receives <see cref="OnScroll"/> when the wheel turns over the element.</summary>
/// <remarks>The event goes to the first object, from the hit element up through its parents, with a handler.</remarks>
public interface IScrollHandler
{
    /// <summary>Called when the wheel turns over the element.</summary>
    void OnScroll(PointerEventData eventData);
}
