using Aquarium.Engine;

namespace QXFramework.LuaBridge.Message;

/// <summary>The 2D collisions of a scene object as subscriber lists.</summary>
public class Collision2DMessage : AbstractMessage<Collision2DMessage>
{
    /// <summary>Fires when a 2D collision begins.</summary>
    public readonly Collision2DEvent onCollision2DEnter = new();

    /// <summary>Fires on each physics step while a 2D collision continues.</summary>
    public readonly Collision2DEvent onCollision2DStay = new();

    /// <summary>Fires when a 2D collision ends.</summary>
    public readonly Collision2DEvent onCollision2DExit = new();

    /// <summary>Calls <see cref="onCollision2DEnter"/>.</summary>
    protected override void OnCollisionEnter2D(Collision2D collision) => onCollision2DEnter.Invoke(collision);

    /// <summary>Calls <see cref="onCollision2DStay"/>.</summary>
    protected override void OnCollisionStay2D(Collision2D collision) => onCollision2DStay.Invoke(collision);

    /// <summary>Calls <see cref="onCollision2DExit"/>.</summary>
    protected override void OnCollisionExit2D(Collision2D collision) => onCollision2DExit.Invoke(collision);

    /// <summary>The list type of <see cref="Collision2DMessage"/>.</summary>
    public class Collision2DEvent : OnMessageEvent<Collision2D>
    {
    }
}
