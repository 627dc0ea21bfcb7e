using Aquarium.Engine;
using QXFramework.LuaBridge;
using QXFramework.LuaBridge.Binding;

namespace Aquarium.Tests.Lua.Bridge;

/// <summary>A fresh engine world and a fresh process Lua environment per test; both are let go at the end.</summary>
public abstract class LuaWorld : IDisposable
{
    protected const float FrameSeconds = 0.02f;

    protected LuaWorld()
    {
        LuaEnvManager.Dispose();
        Loop = new EngineLoop();
    }

    protected EngineLoop Loop { get; }

    protected static LuaEnv Env => LuaEnvManager.LuaEnv;

    /// <summary>Runs a chunk and returns its first result.</summary>
    protected static object? Run(string code) => Env.DoString(code).FirstOrDefault();

    /// <summary>Makes <paramref name="source"/> the module <paramref name="module"/> that require finds.</summary>
    protected static void Preload(string module, string source)
    {
        using LuaFunction opener = Env.LoadString(source, "=" + module);
        using LuaTable package = Env.Global.Get<LuaTable>("package")!;
        using LuaTable preload = package.Get<LuaTable>("preload")!;
        preload.Set(module, opener);
    }

    /// <summary>The global "events" list the recorder classes fill.</summary>
    protected static string[] Events() =>
        ((string?)Run("return table.concat(events or {}, ',')") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Loop.Step(FrameSeconds);
    }

    public virtual void Dispose()
    {
        LuaEnvManager.Dispose();
        GC.SuppressFinalize(this);
    }
}
