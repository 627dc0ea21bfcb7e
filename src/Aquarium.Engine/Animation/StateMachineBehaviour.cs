namespace Aquarium.Engine;

/// <summary>The base of behaviours placed on animator states, told when their state is entered and left.</summary>
/// <remarks>Each <see cref="Animator"/> makes its own instance per state that names the class. The callbacks
/// run on the main thread during the animator's update.</remarks>
public abstract class StateMachineBehaviour
{
    /// <summary>Called when the animator enters the state.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>Called when the animator leaves the state.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}
