using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>Keeps a screen-space UI element over a scene object, shifted by a screen offset.</summary>
public sealed class UIFollowObject : Behaviour
{
    /// <summary>The object followed.</summary>
    public Transform? followObject;

    /// <summary>The shift in screen pixels.</summary>
    public Vector2 screenSpaceOffset;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (followObject == null || Camera.main is not { } camera)
            return;
        Vector3 screen = camera.WorldToScreenPoint(followObject.position);
        Vector2 p = new Vector2(screen.X, screen.Y) + screenSpaceOffset;
        transform.position = new Vector3(p.X, p.Y, 0);
    }
}
