using System.Reflection;

namespace QXFramework.LuaBridge.Binding;

/// <summary>A C# event as scripts see it: <c>obj.Changed:Add(f)</c> and <c>obj.Changed:Remove(f)</c>.</summary>
/// <remarks>The same Lua function always maps to the same delegate, so Remove finds what Add subscribed.</remarks>
public sealed class LuaEvent
{
    private readonly EventInfo _event;
    private readonly object? _target;

    internal LuaEvent(EventInfo eventInfo, object? target)
    {
        _event = eventInfo;
        _target = target;
    }

    /// <summary>Subscribes a Lua function.</summary>
    public void Add(LuaFunction handler) => _event.AddEventHandler(_target, DelegateFor(handler));

    /// <summary>Unsubscribes a Lua function subscribed before; does nothing otherwise.</summary>
    public void Remove(LuaFunction handler) => _event.RemoveEventHandler(_target, DelegateFor(handler));

    private Delegate DelegateFor(LuaFunction handler)
    {
        Type handlerType = _event.EventHandlerType
            ?? throw new InvalidOperationException($"Event {_event.Name} has no handler type.");
        // An unused reference (the function was subscribed before) is left to its finalizer and the next tick.
        return handler.Env.Delegates.Get(handler, handlerType, out _);
    }

    /// <inheritdoc />
    public override string ToString() => $"event {_event.DeclaringType?.Name}.{_event.Name}";
}
