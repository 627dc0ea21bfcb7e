using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>Keeps a scene object on the camera ray through a UI element, a fixed distance from the camera.</summary>
public sealed class ObjectFollowUI : Behaviour
{
    /// <summary>The UI element followed.</summary>
    public RectTransform? followObject;

    /// <summary>The object's distance from the camera.</summary>
    public float distanceToCamera = 10;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (followObject == null || Camera.main is not { } camera)
            return;
        Transform eye = camera.transform;
        Vector3 local = eye.InverseTransformPoint(followObject.transform.position);
        if (local == Vector3.Zero)
            return;
        transform.position = eye.TransformPoint(Vector3.Normalize(local) * distanceToCamera);
    }
}
