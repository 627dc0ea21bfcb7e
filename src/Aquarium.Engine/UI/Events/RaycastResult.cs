namespace Aquarium.Engine;

/// <summary>One UI element under a screen point.</summary>
/// <param name="gameObject">The element's object.</param>
/// <param name="graphic">The element.</param>
/// <param name="sortingOrder">Its canvas's sorting order.</param>
/// <param name="depth">Its place in drawing order; higher is on top.</param>
public readonly record struct RaycastResult(GameObject gameObject, Graphic graphic, int sortingOrder, int depth);
