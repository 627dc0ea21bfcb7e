namespace Aquarium.Engine;

/// <summary>One state of an animator layer: how long it plays, where it may go next, and its state behaviours.</summary>
[Serializable]
public sealed class AnimatorState
{
    /// <summary>The state's name, unique in its layer.</summary>
    public string name = "";

    /// <summary>How long one play of the state lasts, in seconds.</summary>
    public float length = 1f;

    /// <summary>The transitions out of the state, tried in order.</summary>
    public List<AnimatorTransition> transitions = new();

    /// <summary>The class names of the <see cref="StateMachineBehaviour"/>s the state carries (full or simple names).</summary>
    public List<string> behaviours = new();
}
