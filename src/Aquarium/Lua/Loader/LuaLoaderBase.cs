using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.LuaLoader;

/// <summary>A script loader: maps a module name to the module's bytes, and may rename it to the chunk name.</summary>
public abstract class LuaLoaderBase
{
    /// <summary>The bytes of module <paramref name="path"/>, or null to let the next loader try.</summary>
    /// <param name="path">The module name on entry; the chunk name the bytes are compiled under on a hit.</param>
    public abstract byte[]? Load(ref string path);

    /// <summary>The environment's custom loader hook that runs <see cref="Load"/>.</summary>
    public static implicit operator LuaScriptLoader(LuaLoaderBase loader) => loader.Load;
}
