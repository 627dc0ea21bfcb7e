namespace QXFramework.LuaBridge.LuaView;

/// <summary>The Lua behaviour component that scenes and scripts place on scene objects.</summary>
public class LuaBehaviour : LuaBehaviourBase
{
}
