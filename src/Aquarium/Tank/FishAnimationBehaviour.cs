using Aquarium.Engine;

namespace Game;

/// <summary>An animator-state behaviour that reports each exit of its state to the fish owning the animator.</summary>
public sealed class FishAnimationBehaviour : StateMachineBehaviour
{
    /// <inheritdoc/>
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        GameAgent? fish = GameAgent.getAgentContainsTransform(animator.transform);
        if (fish is null)
        {
            Debug.LogError("FishAnimationBehaviour should be in Animator of a GameAgent object ,stateInfo:" + stateInfo);
            return;
        }
        fish.onAnimationBehaviour(stateInfo, layerIndex);
    }
}
