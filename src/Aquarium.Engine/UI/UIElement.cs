namespace Aquarium.Engine;

/// <summary>One visible UI element of a frame: the graphic, its screen rectangle and the clip around it.</summary>
/// <param name="graphic">The element.</param>
/// <param name="screenRect">Its rectangle in screen pixels.</param>
/// <param name="clip">The intersection of the rectangles of the masks above it, or null.</param>
/// <param name="sortingOrder">The sorting order of its canvas.</param>
public readonly record struct UIElement(Graphic graphic, Rect screenRect, Rect? clip, int sortingOrder);
