using Aquarium.Engine;

namespace QXFramework.LuaBridge.Message;

/// <summary>The frame, fixed and late ticks of a scene object as subscriber lists.</summary>
/// <remarks>
/// The loop calls only the ticks whose list has a subscriber: an object listening to its frame tick alone
/// costs the fixed and late phases nothing.
/// </remarks>
public class UpdateMessage : AbstractMessage<UpdateMessage>
{
    /// <summary>Makes the three lists.</summary>
    public UpdateMessage()
    {
        update = new UpdateEvent(this);
        fixedUpdate = new UpdateEvent(this);
        lateUpdate = new UpdateEvent(this);
    }

    /// <summary>Fires on each frame tick.</summary>
    public readonly UpdateEvent update;

    /// <summary>Fires on each fixed tick.</summary>
    public readonly UpdateEvent fixedUpdate;

    /// <summary>Fires after all frame ticks.</summary>
    public readonly UpdateEvent lateUpdate;

    /// <summary>Calls <see cref="update"/>.</summary>
    protected override void Update() => update.Invoke();

    /// <summary>Calls <see cref="fixedUpdate"/>.</summary>
    protected override void FixedUpdate() => fixedUpdate.Invoke();

    /// <summary>Calls <see cref="lateUpdate"/>.</summary>
    protected override void LateUpdate() => lateUpdate.Invoke();

    /// <summary>A tick has work while its list has a subscriber.</summary>
    protected override bool HasTickWork(FrameTick tick) => tick switch
    {
        FrameTick.Update => update.HasSubscribers,
        FrameTick.FixedUpdate => fixedUpdate.HasSubscribers,
        _ => lateUpdate.HasSubscribers,
    };

    /// <summary>The list type of <see cref="UpdateMessage"/>: each change tells the loop whether its tick has work.</summary>
    public class UpdateEvent : OnMessageEvent
    {
        private readonly UpdateMessage _owner;

        internal UpdateEvent(UpdateMessage owner) => _owner = owner;

        /// <inheritdoc/>
        protected override void OnChanged() => _owner.TickWorkChanged();
    }
}
