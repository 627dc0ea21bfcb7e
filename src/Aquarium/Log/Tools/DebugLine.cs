using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>A two-point debug line, optionally bound to transforms that move its ends every frame.</summary>
public sealed class DebugLine : Behaviour
{
    /// <summary>The line renderer of the same object.</summary>
    [NonSerialized] public LineRenderer? render;

    /// <summary>Whether a bound transform carrying a UI rectangle is placed where it shows on screen.</summary>
    public bool convertUIPosition;

    /// <summary>The transform point 0 follows, or null.</summary>
    public Transform? startBindObj;

    /// <summary>The transform point 1 follows, or null.</summary>
    public Transform? endBindObj;

    /// <summary>The depth, in front of the main camera, at which UI positions are placed.</summary>
    private const float UIDepth = 0.1f;

    /// <inheritdoc/>
    protected override void Awake()
    {
        render = GetComponent<LineRenderer>();
        if (render != null) render.positionCount = 2;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (render == null) return;
        if (startBindObj != null) render.SetPosition(0, validPosition(startBindObj));
        if (endBindObj != null) render.SetPosition(1, validPosition(endBindObj));
    }

    /// <summary>Sets both points and clears both bindings.</summary>
    public void setPositions(Vector3 start, Vector3 end)
    {
        startBindObj = null;
        endBindObj = null;
        if (render == null) return;
        render.SetPosition(0, start);
        render.SetPosition(1, end);
    }

    /// <summary>The transform's world position; for a UI rectangle with <see cref="convertUIPosition"/>, the world point just in front of the camera where it shows.</summary>
    private Vector3 validPosition(Transform tr)
    {
        Camera? camera = Camera.main;
        if (!convertUIPosition || camera is null || tr.GetComponent<RectTransform>() is not { } rect) return tr.position;
        Rect screen = rect.GetScreenRect();
        // Screen-space canvases lay out in screen pixels from the bottom left, as the camera counts them.
        var screenPoint = new Vector3(screen.center.X, screen.center.Y, UIDepth);
        return camera.ScreenToWorldPoint(screenPoint);
    }
}
