using System.Runtime.CompilerServices;
using System.Text;
using static QXFramework.LuaBridge.Binding.LuaNative;

namespace QXFramework.LuaBridge.Binding;

/// <summary>A Lua thread's stack as seen by a C# callback: the safe subset of the C API.</summary>
/// <remarks>
/// Nothing here raises a Lua error: table access is raw (no metamethods run) and conversions report
/// failure by return value or by a C# exception, which the binding turns into a Lua error status.
/// Valid only during the callback that received it, on the main thread.
/// </remarks>
public readonly unsafe struct LuaState
{
    /// <summary>The native lua_State pointer.</summary>
    public readonly IntPtr Handle;

    /// <summary>Wraps a native lua_State pointer.</summary>
    public LuaState(IntPtr handle) => Handle = handle;

    /// <summary>The environment that owns this thread.</summary>
    public LuaEnv Env => LuaEnv.FromState(Handle);

    /// <summary>Index of the top slot, which is the number of values on the stack.</summary>
    public int Top => lua_gettop(Handle);

    /// <summary>Sets the top of the stack, dropping or adding nils.</summary>
    public void SetTop(int index) => lua_settop(Handle, index);

    /// <summary>Drops <paramref name="count"/> values from the top.</summary>
    public void Pop(int count) => lua_pop(Handle, count);

    /// <summary>Turns a relative index into an absolute one.</summary>
    public int AbsIndex(int index) => lua_absindex(Handle, index);

    /// <summary>Pushes a copy of the value at <paramref name="index"/>.</summary>
    public void PushValue(int index) => lua_pushvalue(Handle, index);

    /// <summary>Moves the top value into <paramref name="index"/>, shifting the ones above up.</summary>
    public void Insert(int index) => lua_rotate(Handle, index, 1);

    /// <summary>Removes the value at <paramref name="index"/>, shifting the ones above down.</summary>
    public void Remove(int index)
    {
        lua_rotate(Handle, index, -1);
        lua_pop(Handle, 1);
    }

    /// <summary>Makes room for <paramref name="extra"/> more values; false when Lua cannot grow the stack.</summary>
    public bool CheckStack(int extra) => lua_checkstack(Handle, extra) != 0;

    /// <summary>The Lua type at <paramref name="index"/>.</summary>
    public LuaType TypeOf(int index) => (LuaType)lua_type(Handle, index);

    /// <summary>True when the value at <paramref name="index"/> is nil or absent.</summary>
    public bool IsNoneOrNil(int index) => lua_type(Handle, index) <= LUA_TNIL;

    /// <summary>True when the value is a number stored as an integer.</summary>
    public bool IsInteger(int index) => lua_isinteger(Handle, index) != 0;

    /// <summary>Lua's truth of the value: false only for nil and false.</summary>
    public bool ToBoolean(int index) => lua_toboolean(Handle, index) != 0;

    /// <summary>The number at <paramref name="index"/>, or false when it is not a number (nor a numeric string).</summary>
    public bool TryGetNumber(int index, out double value)
    {
        int ok;
        value = lua_tonumberx(Handle, index, &ok);
        return ok != 0;
    }

    /// <summary>The integer at <paramref name="index"/>, or false when it has no exact integer value.</summary>
    public bool TryGetInteger(int index, out long value)
    {
        int ok;
        value = lua_tointegerx(Handle, index, &ok);
        return ok != 0;
    }

    /// <summary>The string at <paramref name="index"/> (numbers are not converted), or null.</summary>
    public string? ToStringValue(int index)
    {
        if (lua_type(Handle, index) != LUA_TSTRING) return null;
        nuint length;
        byte* bytes = lua_tolstring(Handle, index, &length);
        return Encoding.UTF8.GetString(bytes, checked((int)length));
    }

    /// <summary>The raw bytes of the string at <paramref name="index"/>, valid while the string stays on the stack.</summary>
    public ReadOnlySpan<byte> ToBytes(int index)
    {
        if (lua_type(Handle, index) != LUA_TSTRING) return default;
        nuint length;
        byte* bytes = lua_tolstring(Handle, index, &length);
        return new ReadOnlySpan<byte>(bytes, checked((int)length));
    }

    /// <summary>The pointer of a light userdata or the block of a full userdata.</summary>
    public IntPtr ToUserData(int index) => lua_touserdata(Handle, index);

    /// <summary>An identity for a table, function, userdata or thread (not stable for other types).</summary>
    public IntPtr ToPointer(int index) => lua_topointer(Handle, index);

    /// <summary>The length of a string or table without metamethods.</summary>
    public long RawLength(int index) => (long)lua_rawlen(Handle, index);

    /// <summary>True when the two values are primitively equal (no metamethods).</summary>
    public bool RawEquals(int index1, int index2) => lua_rawequal(Handle, index1, index2) != 0;

    /// <summary>Pushes nil.</summary>
    public void PushNil() => lua_pushnil(Handle);

    /// <summary>Pushes a float.</summary>
    public void PushNumber(double value) => lua_pushnumber(Handle, value);

    /// <summary>Pushes an integer.</summary>
    public void PushInteger(long value) => lua_pushinteger(Handle, value);

    /// <summary>Pushes a boolean.</summary>
    public void PushBoolean(bool value) => lua_pushboolean(Handle, value ? 1 : 0);

    /// <summary>Pushes a light userdata (a bare pointer).</summary>
    public void PushLightUserData(IntPtr pointer) => lua_pushlightuserdata(Handle, pointer);

    /// <summary>Pushes a string encoded as UTF-8, or nil for null.</summary>
    public void PushString(string? value)
    {
        if (value == null)
        {
            lua_pushnil(Handle);
            return;
        }
        int max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= 512)
        {
            byte* buffer = stackalloc byte[max];
            int length = Encoding.UTF8.GetBytes(value, new Span<byte>(buffer, max));
            lua_pushlstring(Handle, buffer, (nuint)length);
            return;
        }
        PushBytes(Encoding.UTF8.GetBytes(value));
    }

    /// <summary>Pushes bytes as a Lua string.</summary>
    public void PushBytes(ReadOnlySpan<byte> value)
    {
        fixed (byte* bytes = value)
        {
            // A null pointer with length zero is fine for Lua, but keep it a real address.
            byte empty = 0;
            lua_pushlstring(Handle, bytes == null ? &empty : bytes, (nuint)value.Length);
        }
    }

    /// <summary>Pushes a Lua function that runs <paramref name="callback"/>; its exceptions become Lua errors at the caller.</summary>
    public void PushFunction(LuaCallback callback) => Env.PushNative(Handle, new CallbackFunction(callback), -1);

    /// <summary>Pushes any C# value the way the binding converts it.</summary>
    public void PushObject(object? value) => LuaMarshal.PushAny(Handle, value);

    /// <summary>Reads the value at <paramref name="index"/> as a C# value of <paramref name="type"/>; throws when it cannot.</summary>
    public object? ToObject(int index, Type type) => LuaMarshal.ReadAny(Handle, index, type);

    /// <summary>Reads the value at <paramref name="index"/> in its natural C# form.</summary>
    public object? ToObject(int index) => LuaMarshal.ReadAny(Handle, index, typeof(object));

    /// <summary>Pushes a new table with room for the given array and hash parts.</summary>
    public void NewTable(int arrayCount = 0, int recordCount = 0) => lua_createtable(Handle, arrayCount, recordCount);

    /// <summary>Pushes t[k] for the table at <paramref name="index"/> and the key on top (which it pops); returns the type.</summary>
    public LuaType RawGet(int index) => (LuaType)lua_rawget(Handle, index);

    /// <summary>Pushes t[n] of the table at <paramref name="index"/>; returns the type.</summary>
    public LuaType RawGetInteger(int index, long n) => (LuaType)lua_rawgeti(Handle, index, n);

    /// <summary>Pushes t[name] of the table at <paramref name="index"/>; returns the type.</summary>
    public LuaType RawGetField(int index, string name)
    {
        index = lua_absindex(Handle, index);
        PushString(name);
        return (LuaType)lua_rawget(Handle, index);
    }

    /// <summary>Sets t[k] = v for the table at <paramref name="index"/>, with k and v the two top values (popped).</summary>
    /// <exception cref="InvalidOperationException">k is nil or NaN, which Lua refuses as a key (k and v stay on the stack).</exception>
    public void RawSet(int index)
    {
        int keyType = lua_type(Handle, -2);
        if (keyType == LUA_TNIL) throw new InvalidOperationException("table index is nil");
        if (keyType == LUA_TNUMBER && lua_isinteger(Handle, -2) == 0 && double.IsNaN(lua_tonumberx(Handle, -2, null)))
            throw new InvalidOperationException("table index is NaN");
        lua_rawset(Handle, index);
    }

    /// <summary>Sets t[n] = the top value (popped) for the table at <paramref name="index"/>.</summary>
    public void RawSetInteger(int index, long n) => lua_rawseti(Handle, index, n);

    /// <summary>Sets t[name] = the top value (popped) for the table at <paramref name="index"/>.</summary>
    public void RawSetField(int index, string name)
    {
        index = lua_absindex(Handle, index);
        PushString(name);
        lua_rotate(Handle, -2, 1);
        lua_rawset(Handle, index);
    }

    /// <summary>Table traversal: pops a key, pushes the next key and value; false at the end.</summary>
    /// <remarks>No Lua code may run during the traversal: a script that removes the key and makes the table grow
    /// meanwhile would make lua_next raise an error, which cannot cross C#.</remarks>
    public bool Next(int index) => lua_next(Handle, index) != 0;

    /// <summary>Pushes the metatable of the value at <paramref name="index"/>; false (nothing pushed) when it has none.</summary>
    public bool GetMetatable(int index) => lua_getmetatable(Handle, index) != 0;

    /// <summary>Pops a table (or nil) and makes it the metatable of the value at <paramref name="index"/>.</summary>
    public void SetMetatable(int index) => lua_setmetatable(Handle, index);

    /// <summary>Calls the function below <paramref name="argCount"/> arguments in protected mode.</summary>
    /// <param name="argCount">Number of arguments above the function.</param>
    /// <param name="resultCount">Number of results to keep, or -1 for all of them.</param>
    /// <returns>Null on success with the results pushed; otherwise the error text (nothing pushed).</returns>
    public string? ProtectedCall(int argCount, int resultCount)
    {
        int status = lua_pcall(Handle, argCount, resultCount, 0);
        if (status == LUA_OK) return null;
        string message = LuaMarshal.ErrorText(Handle, -1);
        lua_pop(Handle, 1);
        return message;
    }

    /// <summary>Calls the function below <paramref name="argCount"/> arguments in protected mode; an error it raises
    /// ends the binding call this callback serves with that same error value, unchanged.</summary>
    /// <param name="argCount">Number of arguments above the function.</param>
    /// <param name="resultCount">Number of results to keep, or -1 for all of them.</param>
    public void CallPassingErrors(int argCount, int resultCount)
    {
        if (lua_pcall(Handle, argCount, resultCount, 0) == LUA_OK) return;
        lua_pushvalue(Handle, -1); // ErrorText turns a number into a string where it stands
        string message = LuaMarshal.ErrorText(Handle, -1);
        lua_pop(Handle, 1);
        throw new LuaErrorValueException(message, Env.PopValueRef(Handle));
    }

    /// <summary>The Lua name of a type, as Lua's own messages print it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public string TypeName(int index) => LuaMarshal.TypeName(lua_type(Handle, index));
}
