using static QXFramework.LuaBridge.Binding.LuaNative;

namespace QXFramework.LuaBridge.Binding;

/// <summary>A C# reference that keeps a Lua value alive through a slot in the Lua registry.</summary>
/// <remarks>
/// Dispose it when done. A reference that is only collected by the .NET garbage collector queues its slot,
/// and the environment frees it at its next <see cref="LuaEnv.Tick"/>; that is the one thing that may
/// happen on another thread (the finalizer's).
/// </remarks>
public abstract class LuaRef : IDisposable
{
    private int _reference;

    private protected LuaRef(LuaEnv env, int reference)
    {
        Env = env;
        _reference = reference;
    }

    /// <summary>The environment that holds the value.</summary>
    public LuaEnv Env { get; }

    /// <summary>The registry slot; LUA_NOREF once disposed.</summary>
    internal int Reference => _reference;

    /// <summary>Pushes the referenced value onto a stack of the owning environment.</summary>
    internal void PushTo(IntPtr L)
    {
        if (_reference == LUA_NOREF) throw new ObjectDisposedException(GetType().Name, $"This {GetType().Name} was disposed.");
        lua_rawgeti(L, LUA_REGISTRYINDEX, _reference);
    }

    /// <summary>Releases the registry slot now (main thread) or at the next tick (any other thread).</summary>
    public void Dispose()
    {
        int reference = Interlocked.Exchange(ref _reference, LUA_NOREF);
        if (reference != LUA_NOREF) Env.ReleaseReference(reference);
        GC.SuppressFinalize(this);
    }

    /// <summary>Queues the registry slot for release by the next tick.</summary>
    ~LuaRef()
    {
        int reference = Interlocked.Exchange(ref _reference, LUA_NOREF);
        if (reference != LUA_NOREF) Env.QueueReferenceRelease(reference);
    }
}
