namespace QXFramework.LuaBridge.Message;

/// <summary>The frame, fixed and late ticks of a scene object as subscriber lists.</summary>
public class UpdateMessage : AbstractMessage<UpdateMessage>
{
    /// <summary>Fires on each frame tick.</summary>
    public readonly UpdateEvent update = new();

    /// <summary>Fires on each fixed tick.</summary>
    public readonly UpdateEvent fixedUpdate = new();

    /// <summary>Fires after all frame ticks.</summary>
    public readonly UpdateEvent lateUpdate = new();

    /// <summary>Calls <see cref="update"/>.</summary>
    protected override void Update() => update.Invoke();

    /// <summary>Calls <see cref="fixedUpdate"/>.</summary>
    protected override void FixedUpdate() => fixedUpdate.Invoke();

    /// <summary>Calls <see cref="lateUpdate"/>.</summary>
    protected override void LateUpdate() => lateUpdate.Invoke();

    /// <summary>The list type of <see cref="UpdateMessage"/>.</summary>
    public class UpdateEvent : OnMessageEvent
    {
    }
}
