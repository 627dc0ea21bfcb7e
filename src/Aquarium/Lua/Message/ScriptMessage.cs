using Aquarium.Engine;
using QXFramework.LuaBridge.LuaView;

namespace QXFramework.LuaBridge.Message;

/// <summary>Reports a scene object's destruction once, whether the engine or the destroy patch makes the call.</summary>
public class ScriptMessage : AbstractMessage<ScriptMessage>, IPatchOnDestroy
{
    /// <summary>Fires on the first destroy call.</summary>
    public readonly BaseMessage.BaseEvent destroyEvent = new();

    /// <summary>Whether the destroy call has run.</summary>
    protected bool hasDestroy;

    /// <summary>The <see cref="ScriptMessage"/> of <paramref name="sceneObject"/>, added when it has none; null for an absent object.</summary>
    public static new ScriptMessage? Bind(GameObject? sceneObject) => AbstractMessage<ScriptMessage>.Bind(sceneObject);

    /// <summary>Whether the destroy call has run.</summary>
    public bool IsDestroyed() => hasDestroy;

    void IPatchOnDestroy.OnDestroy() => DestroyOnce();

    /// <summary>The engine's destroy call.</summary>
    protected override void OnDestroy() => DestroyOnce();

    private void DestroyOnce()
    {
        if (hasDestroy) return;
        hasDestroy = true;
        destroyEvent.Invoke();
    }
}
