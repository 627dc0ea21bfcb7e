using QXFramework.LuaBridge;
using QXFramework.LuaBridge.Binding;
using QXFramework.LuaBridge.LuaLoader;
using QXFramework.LuaBridge.Modules;

namespace Aquarium.Lua.Tooling;

/// <summary>Gives a Lua environment the game's script set-up, reading modules from the content folder.</summary>
/// <remarks>
/// The same steps as the launcher's start-up: the four native modules, the script loaders under the two
/// module roots (each wrapped so a script marked "FD" is decrypted), and the globals <c>__ANDROID</c> and
/// <c>ResMgr</c>. The launcher reads its modules from the script bundle; the tools read the authored files
/// of the content folder, as the launcher does with its development switch on. Main thread only.
/// </remarks>
public static class GameScriptSetup
{
    /// <summary>Registers the native modules and the content loaders on <paramref name="env"/> and sets the game's globals.</summary>
    /// <param name="env">A fresh environment (from <see cref="QXFramework.LuaBridge.LuaEnvManager"/>, so every native class is exported).</param>
    /// <param name="contentDirectory">The content folder holding "Assets/Res/lua/".</param>
    /// <param name="resMgr">The resource access scripts reach as <c>ResMgr</c>, or null when no built content is at hand.</param>
    public static void Apply(LuaEnv env, string contentDirectory, object? resMgr)
    {
        ArgumentNullException.ThrowIfNull(env);
        ArgumentNullException.ThrowIfNull(contentDirectory);
        LuaModules.Register(env);
        var cipher = new ContentCipher(contentDirectory);
        foreach (string root in (string[])[LuaLauncher.LuaRoot, LuaLauncher.ThirdpartyRoot])
        {
            var loader = new LuaFileLoader(Path.Combine(contentDirectory, root).Replace('\\', '/'), LuaLauncher.ScriptSuffix);
            env.AddLoader(new DecryptLuaLoader(loader, cipher));
        }
        LuaLauncher.SetGlobals(env, resMgr);
    }
}
