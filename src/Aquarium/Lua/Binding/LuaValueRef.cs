namespace QXFramework.LuaBridge.Binding;

/// <summary>A reference that only keeps a Lua value (such as a coroutine) alive.</summary>
internal sealed class LuaValueRef : LuaRef
{
    internal LuaValueRef(LuaEnv env, int reference)
        : base(env, reference)
    {
    }
}
