using static QXFramework.LuaBridge.Binding.LuaNative;

namespace QXFramework.LuaBridge.Binding;

/// <summary>A Lua table kept from C#: get and set by string or integer key, length, and a snapshot of its pairs.</summary>
/// <remarks>
/// <see cref="Get{T}(string)"/> and <see cref="Set(string, object?)"/> honour metatables (a class
/// instance finds its methods through __index), and run in protected mode, so a failing metamethod comes back
/// as a <see cref="LuaException"/>. The Raw variants skip metatables. Main thread only.
/// </remarks>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaEnv env, int reference)
        : base(env, reference)
    {
    }

    /// <summary>Reads t[key] (metamethods included) as <typeparamref name="T"/>; default when nil.</summary>
    public T? Get<T>(string key) => As<T>(Env.TableGet(this, key, typeof(T)));

    /// <summary>Reads t[key] (metamethods included) as <typeparamref name="T"/>; default when nil.</summary>
    public T? Get<T>(long key) => As<T>(Env.TableGet(this, key, typeof(T)));

    /// <summary>Writes t[key] = value (metamethods included).</summary>
    public void Set(string key, object? value) => Env.TableSet(this, key, value);

    /// <summary>Writes t[key] = value (metamethods included).</summary>
    public void Set(long key, object? value) => Env.TableSet(this, key, value);

    /// <summary>Reads t[key] without metamethods.</summary>
    public T? RawGet<T>(string key) => As<T>(Env.TableRawGet(this, key, typeof(T)));

    /// <summary>Reads t[key] without metamethods.</summary>
    public T? RawGet<T>(long key) => As<T>(Env.TableRawGet(this, key, typeof(T)));

    /// <summary>Writes t[key] = value without metamethods.</summary>
    public void RawSet(string key, object? value) => Env.TableRawSet(this, key, value);

    /// <summary>Writes t[key] = value without metamethods.</summary>
    public void RawSet(long key, object? value) => Env.TableRawSet(this, key, value);

    /// <summary>The border of the array part (#t without metamethods).</summary>
    public long Length => Env.TableLength(this);

    /// <summary>A snapshot of every key and value (raw traversal, in Lua's order), in their natural C# form.</summary>
    public List<KeyValuePair<object?, object?>> Pairs() => Env.TablePairs(this);

    private static T? As<T>(object? value) => value is T typed ? typed : default;

    /// <summary>The function at t[name] (metamethods included), or null when that is not a function.</summary>
    public LuaFunction? GetFunction(string name) => Env.TableGet(this, name, typeof(object)) as LuaFunction;
}
