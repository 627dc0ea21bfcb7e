using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>Keeps a screen-space UI element inside the screen.</summary>
/// <remarks>An element larger than the screen ends at its minimum: half its size from the left or bottom edge.</remarks>
public sealed class UILimitPosition : Behaviour
{
    /// <summary>Whether the element is kept inside the screen.</summary>
    public bool limitInScreen;

    /// <summary>The element; its own rectangle once started.</summary>
    public RectTransform? rect;

    /// <inheritdoc/>
    protected override void Start() => rect = GetComponent<RectTransform>();

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (!limitInScreen || rect == null)
            return;
        Vector2 size = rect.rect.size;
        Vector3 position = transform.position;
        float x = Limit(position.X, size.X / 2, Screen.width - size.X / 2);
        float y = Limit(position.Y, size.Y / 2, Screen.height - size.Y / 2);
        transform.position = new Vector3(x, y, 0);
    }

    private static float Limit(float value, float min, float max) =>
        value < min ? min : value > max ? max : value;
}
