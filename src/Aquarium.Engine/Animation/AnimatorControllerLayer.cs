namespace Aquarium.Engine;

/// <summary>One layer of an <see cref="AnimatorController"/>: a state machine with a default state.</summary>
[Serializable]
public sealed class AnimatorControllerLayer
{
    /// <summary>The layer's name, the prefix of its states' full names ("mouth_layer.eat").</summary>
    public string name = "";

    /// <summary>The name of the state the layer starts in; the first state when empty.</summary>
    public string defaultState = "";

    /// <summary>The layer's states.</summary>
    public List<AnimatorState> states = new();
}
