using Aquarium.Engine;

namespace QXFramework.LuaBridge.Message;

/// <summary>Other 2D colliders entering and leaving a scene object's 2D trigger, as subscriber lists (there is no stay event).</summary>
public class Trigger2DMessage : AbstractMessage<Trigger2DMessage>
{
    /// <summary>Fires when another 2D collider enters the trigger.</summary>
    public readonly Trigger2DEvent onTriggerEnter2D = new();

    /// <summary>Fires when another 2D collider leaves the trigger.</summary>
    public readonly Trigger2DEvent onTriggerExit2D = new();

    /// <summary>Calls <see cref="onTriggerEnter2D"/>.</summary>
    protected override void OnTriggerEnter2D(Collider2D other) => onTriggerEnter2D.Invoke(other);

    /// <summary>Calls <see cref="onTriggerExit2D"/>.</summary>
    protected override void OnTriggerExit2D(Collider2D other) => onTriggerExit2D.Invoke(other);

    /// <summary>The list type of <see cref="Trigger2DMessage"/>.</summary>
    public class Trigger2DEvent : OnMessageEvent<Collider2D>
    {
    }
}
