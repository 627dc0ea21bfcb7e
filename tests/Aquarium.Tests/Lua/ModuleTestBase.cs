using QXFramework.LuaBridge.Binding;
using QXFramework.LuaBridge.Modules;

namespace Aquarium.Tests.Lua;

/// <summary>An environment with the native modules registered, and a way to evaluate one Lua expression.</summary>
public abstract class ModuleTestBase : IDisposable
{
    protected ModuleTestBase()
    {
        LuaModules.Register(Env);
    }

    protected LuaEnv Env { get; } = new();

    public void Dispose() => Env.Dispose();

    /// <summary>Runs a chunk (with the module in a local named after it) and returns its first result.</summary>
    protected object? Eval(string module, string code) =>
        Env.DoString($"local {module} = require('{module}')\n{code}", "@test.lua").FirstOrDefault();
}
