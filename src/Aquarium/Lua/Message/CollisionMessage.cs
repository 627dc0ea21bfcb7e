using Aquarium.Engine;

namespace QXFramework.LuaBridge.Message;

/// <summary>The 3D collisions of a scene object as subscriber lists.</summary>
public class CollisionMessage : AbstractMessage<CollisionMessage>
{
    /// <summary>Fires when a collision begins.</summary>
    public readonly CollisionEvent onCollisionEnter = new();

    /// <summary>Fires on each physics step while a collision continues.</summary>
    public readonly CollisionEvent onCollisionStay = new();

    /// <summary>Fires when a collision ends.</summary>
    public readonly CollisionEvent onCollisionExit = new();

    /// <summary>Calls <see cref="onCollisionEnter"/>.</summary>
    protected override void OnCollisionEnter(Collision collision) => onCollisionEnter.Invoke(collision);

    /// <summary>Calls <see cref="onCollisionStay"/>.</summary>
    protected override void OnCollisionStay(Collision collision) => onCollisionStay.Invoke(collision);

    /// <summary>Calls <see cref="onCollisionExit"/>.</summary>
    protected override void OnCollisionExit(Collision collision) => onCollisionExit.Invoke(collision);

    /// <summary>The list type of <see cref="CollisionMessage"/>.</summary>
    public class CollisionEvent : OnMessageEvent<Collision>
    {
    }
}
