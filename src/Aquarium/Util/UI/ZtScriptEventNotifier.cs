using Aquarium.Engine;

namespace Game;

/// <summary>Calls <see cref="OnDestroyCb"/> with its scene object when that object is destroyed.</summary>
public sealed class ZtScriptEventNotifier : Behaviour
{
    /// <summary>Called with the scene object when it is destroyed.</summary>
    public Action<GameObject>? OnDestroyCb;

    /// <summary>The notifier of <paramref name="obj"/>, added when it has none.</summary>
    public static ZtScriptEventNotifier ensureComponent(GameObject obj) =>
        obj.GetComponent<ZtScriptEventNotifier>() ?? obj.AddComponent<ZtScriptEventNotifier>();

    /// <inheritdoc/>
    protected override void OnDestroy() => OnDestroyCb?.Invoke(gameObject);
}
