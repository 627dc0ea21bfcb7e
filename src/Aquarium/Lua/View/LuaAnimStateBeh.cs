using Aquarium.Engine;
using QXFramework.Log;

namespace QXFramework.LuaBridge.LuaView;

/// <summary>A state behaviour that hands the entries and exits of its animation states to the nearest Lua behaviour up from the animator.</summary>
public class LuaAnimStateBeh : StateMachineBehaviour
{
    private static readonly ILog log = LogManager.GetLogger(typeof(LuaAnimStateBeh));

    /// <summary>Forwards the entry to <see cref="LuaBehaviourBase.onAnimStateEvent_enter"/>.</summary>
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Find(animator)?.onAnimStateEvent_enter(animator, stateInfo, layerIndex);

    /// <summary>Forwards the exit to <see cref="LuaBehaviourBase.onAnimStateEvent_exit"/>.</summary>
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        Find(animator)?.onAnimStateEvent_exit(animator, stateInfo, layerIndex);

    private static LuaBehaviourBase? Find(Animator animator)
    {
        LuaBehaviourBase? behaviour = LuaBehUtil.getCompContainTr<LuaBehaviourBase>(animator.transform);
        if (behaviour == null) log.Warn("LuaAnimStateBeh should be in Animator of a LuaBehaviourBase object ,animator:" + animator);
        return behaviour;
    }
}
