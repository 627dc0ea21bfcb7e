using Aquarium.Engine;

namespace QXFramework.LuaBridge.Message;

/// <summary>Other colliders entering, staying in and leaving a scene object's trigger volume, as subscriber lists.</summary>
public class TriggerMessage : AbstractMessage<TriggerMessage>
{
    /// <summary>Fires when another collider enters the trigger.</summary>
    public readonly TriggerEvent onTriggerEnter = new();

    /// <summary>Fires on each physics step while another collider stays in the trigger.</summary>
    public readonly TriggerEvent onTriggerStay = new();

    /// <summary>Fires when another collider leaves the trigger.</summary>
    public readonly TriggerEvent onTriggerExit = new();

    /// <summary>Calls <see cref="onTriggerEnter"/>.</summary>
    protected override void OnTriggerEnter(Collider other) => onTriggerEnter.Invoke(other);

    /// <summary>Calls <see cref="onTriggerStay"/>.</summary>
    protected override void OnTriggerStay(Collider other) => onTriggerStay.Invoke(other);

    /// <summary>Calls <see cref="onTriggerExit"/>.</summary>
    protected override void OnTriggerExit(Collider other) => onTriggerExit.Invoke(other);

    /// <summary>The list type of <see cref="TriggerMessage"/>.</summary>
    public class TriggerEvent : OnMessageEvent<Collider>
    {
    }
}
