namespace Aquarium.Engine;

/// <summary>A way out of an animator state: when a trigger is set, or once the state has played its length.</summary>
/// <remarks>With a <see cref="trigger"/> the transition waits for it (and for the exit time too when
/// <see cref="hasExitTime"/> is set); without one it needs <see cref="hasExitTime"/>.</remarks>
[Serializable]
public sealed class AnimatorTransition
{
    /// <summary>The name of the state of the same layer the transition leads to.</summary>
    public string destination = "";

    /// <summary>The trigger the transition consumes, or empty for none.</summary>
    public string trigger = "";

    /// <summary>True when the transition waits until the state has played its full length.</summary>
    public bool hasExitTime;
}
