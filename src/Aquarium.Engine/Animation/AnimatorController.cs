namespace Aquarium.Engine;

/// <summary>The state machines of an <see cref="Animator"/>: its layers, their states and transitions, as data.</summary>
[Serializable]
public sealed class AnimatorController
{
    /// <summary>The layers, each running its own state machine at the same time as the others.</summary>
    public List<AnimatorControllerLayer> layers = new();
}
