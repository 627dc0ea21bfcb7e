namespace Aquarium.Engine;

/// <summary>Clips the drawing and the pointer hits of every element below it to its own rectangle.</summary>
public sealed class RectMask2D : Behaviour
{
    /// <summary>The clipping rectangle on the screen.</summary>
    public Rect screenRect => (GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>()).GetScreenRect();
}
