using Aquarium.Engine;

namespace QXFramework.LuaBridge.Util;

/// <summary>The Lua stack trace of the running script, for diagnostics.</summary>
public static class LuaTraceUtil
{
    /// <summary>The text of Lua's traceback at the point of the call.</summary>
    public static string getStackTrace()
    {
        object?[] results = LuaEnvManager.LuaEnv.DoString("return debug.traceback()", "chunk");
        return results.Length > 0 ? results[0] as string ?? "" : "";
    }

    /// <summary>Writes the traceback to the console log.</summary>
    public static void printStackTrace() => Debug.Log(getStackTrace());
}
