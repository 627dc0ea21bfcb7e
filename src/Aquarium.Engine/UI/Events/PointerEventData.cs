using System.Numerics;

namespace Aquarium.Engine;

/// <summary>The pointer's state as the event system hands it to handlers.</summary>
public sealed class PointerEventData
{
    /// <summary>The pointer position in screen pixels (bottom left origin).</summary>
    public Vector2 position { get; set; }

    /// <summary>The movement since the previous frame.</summary>
    public Vector2 delta { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition { get; set; }

    /// <summary>The topmost element under the pointer, or null.</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that took the current press (its down or click handler), or null.</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The element the press landed on, whether or not it handles presses.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object that gets drag events for the current press, or null.</summary>
    public GameObject? pointerDrag { get; set; }

    /// <summary>Whether a drag is under way.</summary>
    public bool dragging { get; set; }

    /// <summary>Whether releasing now would count as a click.</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>The pointer button (0 primary).</summary>
    public int button { get; set; }

    /// <summary>The wheel movement of this frame.</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>The camera the event was seen through; null for screen-space canvases.</summary>
    public Camera? pressEventCamera => null;

    /// <summary>The camera of the element under the pointer; null for screen-space canvases.</summary>
    public Camera? enterEventCamera => null;

    /// <summary>Set by a handler to stop the event going further.</summary>
    public bool used { get; private set; }

    /// <summary>Marks the event as handled.</summary>
    public void Use() => used = true;

    internal void ResetUsed() => used = false;
}
