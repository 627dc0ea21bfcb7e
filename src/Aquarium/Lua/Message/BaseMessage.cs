using Aquarium.Engine;

namespace QXFramework.LuaBridge.Message;

/// <summary>The life-cycle of a scene object as subscriber lists: creation, start, enable, disable, destruction, low memory.</summary>
public class BaseMessage : AbstractMessage<BaseMessage>
{
    /// <summary>Fires when the component is created.</summary>
    public readonly BaseEvent onAwake = new();

    /// <summary>Fires before the component's first frame tick.</summary>
    public readonly BaseEvent onStart = new();

    /// <summary>Fires when the component is enabled.</summary>
    public readonly BaseEvent onEnable = new();

    /// <summary>Fires when the component is disabled.</summary>
    public readonly BaseEvent onDisable = new();

    /// <summary>Fires when the component is destroyed.</summary>
    public readonly BaseEvent onDestroy = new();

    /// <summary>Fires when the platform reports low memory (<see cref="Application.lowMemory"/>), from the start on.</summary>
    public readonly BaseEvent onLowMemory = new();

    /// <summary>Calls <see cref="onAwake"/>.</summary>
    protected override void Awake() => onAwake.Invoke();

    /// <summary>Subscribes to the platform's low-memory notice, then calls <see cref="onStart"/>.</summary>
    protected override void Start()
    {
        Application.lowMemory += onLowMemory.Invoke;
        onStart.Invoke();
    }

    /// <summary>Calls <see cref="onEnable"/>.</summary>
    protected override void OnEnable() => onEnable.Invoke();

    /// <summary>Calls <see cref="onDisable"/>.</summary>
    protected override void OnDisable() => onDisable.Invoke();

    /// <summary>Calls <see cref="onDestroy"/> and lets go of the low-memory notice, so a destroyed object neither hears it nor stays alive through it.</summary>
    protected override void OnDestroy()
    {
        Application.lowMemory -= onLowMemory.Invoke;
        onDestroy.Invoke();
    }

    /// <summary>The list type of <see cref="BaseMessage"/>.</summary>
    public class BaseEvent : OnMessageEvent
    {
    }
}
