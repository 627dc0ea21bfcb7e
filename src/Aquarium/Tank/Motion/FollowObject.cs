using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>Pins the object to another one at a fixed offset, after every frame tick of the frame.</summary>
public sealed class FollowObject : Behaviour
{
    /// <summary>The object to stay with.</summary>
    public Transform? followObject;

    /// <summary>World offset from <see cref="followObject"/>.</summary>
    public Vector3 offset;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (followObject == null) return;
        transform.position = followObject.position + offset;
    }
}
