namespace Aquarium.Engine;

/// <summary>The base of visible UI elements: a colour, a rectangle and whether pointer ray casts can hit it.</summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The tint or fill colour.</summary>
    [SerializeField]
    public Color color { get; set; } = new(1, 1, 1, 1);

    /// <summary>Whether the event system's ray cast can hit this element.</summary>
    [SerializeField]
    public bool raycastTarget { get; set; } = true;

    /// <summary>The element's rectangle, added with the element when missing.</summary>
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The canvas above this element, or null when it is outside any canvas.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Draws the element into its screen rectangle.</summary>
    internal abstract void Draw(IGraphicsDevice device, Rect screenRect);
}
