namespace QXFramework.LuaBridge.LuaLoader;

/// <summary>A loader with one search location, given as a name prefix and suffix.</summary>
public abstract class SingleLuaLoaderBase : LuaLoaderBase, IDisposable
{
    /// <summary>Put before the module path.</summary>
    public string prefix = "";

    /// <summary>Put after the module path.</summary>
    public string suffix = ".lua";

    private bool _disposeCalled;

    /// <summary>Makes a loader searching <paramref name="prefix"/> + module path + <paramref name="suffix"/>.</summary>
    protected SingleLuaLoaderBase(string prefix = "", string suffix = ".lua")
    {
        this.prefix = prefix;
        this.suffix = suffix;
    }

    /// <summary>Finalizer: releases what needs no other object.</summary>
    ~SingleLuaLoaderBase()
    {
        Dispose(false);
    }

    /// <summary>The searched name of a module: the prefix, the module name with "." turned into "/", the suffix.</summary>
    public string GetFullName(string className) => string.Format("{0}{1}{2}", prefix, className.Replace('.', '/'), suffix);

    /// <summary>Releases the loader's resources; later calls do nothing.</summary>
    public void Dispose()
    {
        if (_disposeCalled) return;
        _disposeCalled = true;
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases resources: managed ones only when <paramref name="disposing"/> (a call of <see cref="Dispose()"/>, not the finalizer).</summary>
    protected virtual void Dispose(bool disposing)
    {
    }
}
