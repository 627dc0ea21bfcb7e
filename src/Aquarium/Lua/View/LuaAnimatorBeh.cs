using Aquarium.Engine;
using QXFramework.Log;

namespace QXFramework.LuaBridge.LuaView;

/// <summary>The target of an animated object's animation events: hands each to the nearest Lua behaviour up from this object.</summary>
public class LuaAnimatorBeh : Behaviour
{
    private static readonly ILog log = LogManager.GetLogger(typeof(LuaAnimatorBeh));

    /// <summary>Forwards the animation event <paramref name="eventName"/> to <see cref="LuaBehaviourBase.onAnimEvent"/>.</summary>
    public void onAnimEvent(string eventName)
    {
        LuaBehaviourBase? behaviour = LuaBehUtil.getCompContainTr<LuaBehaviourBase>(transform);
        if (behaviour == null)
        {
            log.Warn("LuaAnimatorBeh should be in Animator of a LuaBehaviourBase object ,GameObject:" + gameObject);
            return;
        }
        behaviour.onAnimEvent(eventName);
    }
}
