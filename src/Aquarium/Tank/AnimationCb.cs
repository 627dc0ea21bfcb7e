namespace Game;

/// <summary>A callback waiting for an animator state of a fish to exit.</summary>
public sealed class AnimationCb
{
    /// <summary>The state's name, plain ("eat") or with its layer ("mouth_layer.eat").</summary>
    public string stateName = "";

    /// <summary>True when the callback is dropped after its first run.</summary>
    public bool onlyOnce;

    /// <summary>The action to run, or null.</summary>
    public Action? cb;
}
