using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>Scales a UI element evenly so that it covers its parent element.</summary>
/// <remarks>
/// k = max(P.x / R.x, P.y / R.y) with P and R the parent's and the element's rectangles (minimum corners
/// relative to their pivots); for centred pivots that is the larger of the width and height ratios. The z
/// scale stays 1 so the element's matrix keeps an inverse for pointer conversions.
/// </remarks>
public sealed class FullScreenUI : Behaviour
{
    /// <inheritdoc/>
    protected override void Start()
    {
        if (GetComponent<RectTransform>() is not { } own || own.parentRect is not { } parent)
            return;
        Rect p = parent.rect, r = own.rect;
        if (r.x == 0 || r.y == 0)
            return;
        float k = MathF.Max(p.x / r.x, p.y / r.y);
        transform.localScale = new Vector3(k, k, 1);
    }
}
