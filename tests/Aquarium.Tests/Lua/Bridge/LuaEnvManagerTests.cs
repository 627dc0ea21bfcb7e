/*
 * Covers the shared Lua environment and small helpers around it. The manager keeps handing out one
 * environment until Dispose, after which the next access creates a new one. The other tests check
 * a failing tick, the Lua stack trace and the null check for engine objects.
 */
using Aquarium.Tests.Support;
using Aquarium.Engine;
using QXFramework.LuaBridge;
using QXFramework.LuaBridge.Binding;
using QXFramework.LuaBridge.Extensions;
using QXFramework.LuaBridge.Util;

namespace Aquarium.Tests.Lua.Bridge;

public sealed class LuaEnvManagerTests : LuaWorld
{
    [Fact]
    public void LuaEnv_UntilDispose_IsOneEnvironmentThenAFreshOne()
    {
        LuaEnv first = LuaEnvManager.LuaEnv;
        // A Lua global serves as a trace of this environment; reading null at the end shows that
        // no state was carried over.
        first.DoString("marker = 1");

        Assert.Same(first, LuaEnvManager.LuaEnv);
        LuaEnvManager.Dispose();

        Assert.True(first.IsDisposed);
        Assert.NotSame(first, LuaEnvManager.LuaEnv);
        Assert.Null(Run("return marker"));
    }

    [Fact]
    public void DoTick_Failing_WritesWarningAndDoesNotThrow()
    {
        // Creates the environment on this thread first, so that the tick below meets one belonging
        // to another thread.
        _ = LuaEnvManager.LuaEnv;
        // The warning is written on the second thread, so the capture has to cover all threads.
        using var log = ConsoleLogCapture.AllThreads();

        // The environment is main-thread only, so a tick from another thread fails inside DoTick.
        var other = new Thread(LuaEnvManager.DoTick);
        other.Start();
        other.Join();

        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("Lua is main-thread only"));
    }

    [Fact]
    public void LuaTraceUtil_StackTrace_ReturnsAndPrintsLuaTraceback()
    {
        using var log = new ConsoleLogCapture();

        string trace = LuaTraceUtil.getStackTrace();
        LuaTraceUtil.printStackTrace();

        Assert.StartsWith("stack traceback:", trace);
        Assert.Contains(log.Lines, l => l.Type == LogType.Log && l.Message.StartsWith("stack traceback:"));
    }

    [Fact]
    public void IsNull_AbsentDestroyedOrAlive_FromLuaAndCSharp()
    {
        var alive = new GameObject("alive");
        var dead = new GameObject("dead");
        EngineObject.DestroyImmediate(dead);
        Env.Global.Set("alive", alive);
        Env.Global.Set("dead", dead);

        object?[] results = Env.DoString("""
            local E = QXFramework.LuaBridge.Extensions.EngineObjectExtention
            return E.IsNull(alive), E.IsNull(dead), E.IsNull(nil)
            """);

        Assert.Equal([false, true, true], results);
        // An extension method is a static call, so it can be invoked on a null reference.
        Assert.True(((EngineObject?)null).IsNull());
    }
}
