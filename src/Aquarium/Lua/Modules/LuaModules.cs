using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>Registers the native modules scripts require by name: "cjson", "xml", "lpeg", "pb".</summary>
public static class LuaModules
{
    /// <summary>Puts every module in package.preload of <paramref name="env"/>.</summary>
    public static void Register(LuaEnv env)
    {
        env.AddPreload(CJsonModule.Name, CJsonModule.Open);
        env.AddPreload(XmlModule.Name, XmlModule.Open);
        env.AddPreload(LpegModule.Name, LpegModule.Open);
        env.AddPreload(PbModule.Name, PbModule.Open);
    }
}
