using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Aquarium.Engine;
using static QXFramework.LuaBridge.Binding.LuaNative;

namespace QXFramework.LuaBridge.Binding;

/// <summary>Conversions between Lua stack values and C# values, in both directions.</summary>
/// <remarks>
/// Readers throw <see cref="LuaArgumentException"/> on a mismatch; they never raise a Lua error.
/// The typed readers and pushers are what compiled member invokers call, so they stay allocation-free
/// for numbers, booleans and the vector types.
/// </remarks>
internal static unsafe class LuaMarshal
{
    private static readonly string[] TypeNames =
        ["no value", "nil", "boolean", "userdata", "number", "string", "table", "function", "userdata", "thread"];

    /// <summary>Lua's name for a type number.</summary>
    public static string TypeName(int luaType) => TypeNames[luaType + 1];

    /// <summary>The text of an error value: a string as it is, a value whose __tostring gives a string that string,
    /// anything else described (as the stand-alone interpreter reports them).</summary>
    public static string ErrorText(IntPtr L, int index)
    {
        int type = lua_type(L, index);
        if (type == LUA_TSTRING || type == LUA_TNUMBER)
            return Utf8At(L, index);
        return TextByToString(L, index) ?? $"(error object is a {TypeName(type)} value)";
    }

    /// <summary>What the value's __tostring gives, called protected; null without one, when it fails or gives no
    /// string, or on a thread that can run nothing (a coroutine that died of the error).</summary>
    private static string? TextByToString(IntPtr L, int index)
    {
        if (lua_status(L) != LUA_OK || lua_checkstack(L, 3) == 0)
            return null;
        index = lua_absindex(L, index);
        int top = lua_gettop(L);
        try
        {
            if (lua_getmetatable(L, index) == 0)
                return null;
            ReadOnlySpan<byte> name = "__tostring"u8;
            fixed (byte* bytes = name)
                lua_pushlstring(L, bytes, (nuint)name.Length);
            lua_rawget(L, -2);
            if (lua_type(L, -1) != LUA_TFUNCTION)
                return null;
            lua_pushvalue(L, index);
            if (lua_pcall(L, 1, 1, 0) != LUA_OK || lua_type(L, -1) != LUA_TSTRING)
                return null;
            return Utf8At(L, -1);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    private static string Utf8At(IntPtr L, int index)
    {
        nuint length;
        byte* bytes = lua_tolstring(L, index, &length);
        return System.Text.Encoding.UTF8.GetString(bytes, checked((int)length));
    }

    // ----- readers used by compiled invokers -----

    public static bool ReadBoolean(IntPtr L, int index)
    {
        int type = lua_type(L, index);
        if (type == LUA_TBOOLEAN || type == LUA_TNIL) return lua_toboolean(L, index) != 0;
        throw new LuaArgumentException(index, "boolean", type);
    }

    public static long ReadInt64(IntPtr L, int index)
    {
        int ok;
        long value = lua_tointegerx(L, index, &ok);
        if (ok != 0) return value;
        int type = lua_type(L, index);
        throw new LuaArgumentException(index, type == LUA_TNUMBER ? "number with an integer value" : "number", type);
    }

    public static int ReadInt32(IntPtr L, int index) => checked((int)ReadInt64(L, index));

    public static double ReadDouble(IntPtr L, int index)
    {
        int ok;
        double value = lua_tonumberx(L, index, &ok);
        if (ok != 0) return value;
        throw new LuaArgumentException(index, "number", lua_type(L, index));
    }

    public static float ReadSingle(IntPtr L, int index) => (float)ReadDouble(L, index);

    public static string? ReadString(IntPtr L, int index)
    {
        int type = lua_type(L, index);
        if (type == LUA_TNIL || type == LUA_TNONE) return null;
        if (type != LUA_TSTRING && type != LUA_TNUMBER) throw new LuaArgumentException(index, "string", type);
        // Copy a number first: lua_tolstring would turn the argument slot itself into a string.
        lua_pushvalue(L, index);
        nuint length;
        byte* bytes = lua_tolstring(L, -1, &length);
        string result = System.Text.Encoding.UTF8.GetString(bytes, checked((int)length));
        lua_pop(L, 1);
        return result;
    }

    public static byte[]? ReadBytes(IntPtr L, int index)
    {
        int type = lua_type(L, index);
        if (type == LUA_TNIL || type == LUA_TNONE) return null;
        if (type != LUA_TSTRING) throw new LuaArgumentException(index, "string", type);
        nuint length;
        byte* bytes = lua_tolstring(L, index, &length);
        return new ReadOnlySpan<byte>(bytes, checked((int)length)).ToArray();
    }

    public static Vector2 ReadVector2(IntPtr L, int index)
    {
        CheckTable(L, index, "Vector2");
        return new Vector2(Component(L, index, "X"u8), Component(L, index, "Y"u8));
    }

    public static Vector3 ReadVector3(IntPtr L, int index)
    {
        CheckTable(L, index, "Vector3");
        return new Vector3(Component(L, index, "X"u8), Component(L, index, "Y"u8), Component(L, index, "Z"u8));
    }

    public static Vector4 ReadVector4(IntPtr L, int index)
    {
        CheckTable(L, index, "Vector4");
        return new Vector4(Component(L, index, "X"u8), Component(L, index, "Y"u8),
            Component(L, index, "Z"u8), Component(L, index, "W"u8));
    }

    public static Quaternion ReadQuaternion(IntPtr L, int index)
    {
        CheckTable(L, index, "Quaternion");
        return new Quaternion(Component(L, index, "X"u8), Component(L, index, "Y"u8),
            Component(L, index, "Z"u8), Component(L, index, "W"u8));
    }

    private static void CheckTable(IntPtr L, int index, string expected)
    {
        int type = lua_type(L, index);
        if (type != LUA_TTABLE) throw new LuaArgumentException(index, expected, type);
    }

    private static float Component(IntPtr L, int table, ReadOnlySpan<byte> key)
    {
        table = lua_absindex(L, table);
        fixed (byte* k = key) lua_pushlstring(L, k, (nuint)key.Length);
        lua_rawget(L, table);
        int ok;
        double value = lua_tonumberx(L, -1, &ok);
        lua_pop(L, 1);
        return (float)value;
    }

    /// <summary>The C# object behind a userdata handle at <paramref name="index"/>, or null when it is none.</summary>
    public static object? ReadHandle(IntPtr L, int index)
    {
        if (lua_type(L, index) != LUA_TUSERDATA) return null;
        LuaEnv env = LuaEnv.FromState(L);
        if (!env.IsObjectHandle(L, index)) return null;
        return env.Objects.Get(*(int*)lua_touserdata(L, index));
    }

    /// <summary>The instance a member is called on: a handle or, for vector types, their table.</summary>
    /// <param name="L">The stack, with the instance at index 1.</param>
    /// <param name="type">The type that declares the member.</param>
    /// <param name="member">The member's name, for the message when the instance is a destroyed engine object.</param>
    /// <exception cref="InvalidOperationException">The instance is an engine object that was destroyed: its members would only give stale values.</exception>
    public static object ReadSelf(IntPtr L, Type type, string member)
    {
        object? self = lua_type(L, 1) == LUA_TTABLE ? ReadAny(L, 1, type) : ReadHandle(L, 1);
        if (self == null)
        {
            throw new LuaArgumentException(
                $"{type.Name} instance expected as self, got {TypeName(lua_type(L, 1))} (call methods with ':')");
        }
        if (!type.IsInstanceOfType(self))
        {
            throw new LuaArgumentException($"{type.Name} instance expected as self, got {self.GetType().Name}");
        }
        if (self is EngineObject engineObject && !EngineObject.IsAlive(engineObject))
        {
            string kind = self.GetType().Name;
            throw new InvalidOperationException($"{kind}.{member}: the {kind} was destroyed");
        }
        return self;
    }

    /// <summary>Reads any Lua value as <paramref name="type"/>; throws when it cannot be converted.</summary>
    public static object? ReadAny(IntPtr L, int index, Type type)
    {
        int luaType = lua_type(L, index);
        if (type == typeof(object)) return ReadNatural(L, index, luaType);
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            if (luaType <= LUA_TNIL) return null;
            type = nullable;
        }
        switch (luaType)
        {
            case LUA_TNONE:
            case LUA_TNIL:
                if (!type.IsValueType) return null;
                break;
            case LUA_TBOOLEAN:
                if (type == typeof(bool)) return lua_toboolean(L, index) != 0;
                break;
            case LUA_TNUMBER:
                if (type.IsEnum) return Enum.ToObject(type, ReadInt64(L, index));
                if (IsNumeric(type)) return ReadNumber(L, index, type);
                if (type == typeof(string)) return ReadString(L, index);
                if (ImplicitFromNumber(type) is MethodInfo fromNumber)
                {
                    return fromNumber.Invoke(null, [ReadNumber(L, index, fromNumber.GetParameters()[0].ParameterType)]);
                }
                break;
            case LUA_TSTRING:
                if (type == typeof(string)) return ReadString(L, index);
                if (type == typeof(byte[])) return ReadBytes(L, index);
                if (type.IsEnum) return Enum.Parse(type, ReadString(L, index)!);
                if (type == typeof(char)) return ReadString(L, index) is [var c] ? c : throw new LuaArgumentException(index, "one-character string", luaType);
                if (IsNumeric(type)) return ReadNumber(L, index, type);
                break;
            case LUA_TTABLE:
                return ReadTable(L, index, type);
            case LUA_TFUNCTION:
                if (type == typeof(LuaFunction)) return LuaEnv.FromState(L).NewFunctionRef(L, index);
                if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate))
                {
                    LuaEnv env = LuaEnv.FromState(L);
                    LuaFunction function = env.NewFunctionRef(L, index);
                    Delegate made = env.Delegates.Get(function, type, out bool isNew);
                    if (!isNew) function.Dispose();
                    return made;
                }
                if (type == typeof(IEnumerator)) return new LuaRoutine(LuaEnv.FromState(L), L, index);
                break;
            case LUA_TTHREAD:
                if (type == typeof(IEnumerator)) return new LuaRoutine(LuaEnv.FromState(L), L, index);
                break;
            case LUA_TUSERDATA:
                object? value = ReadHandle(L, index);
                if (value != null && type.IsInstanceOfType(value)) return value;
                if (value != null) throw new LuaArgumentException(index, type.Name, value.GetType().Name);
                break;
            case LUA_TLIGHTUSERDATA:
                if (type == typeof(IntPtr)) return lua_touserdata(L, index);
                if (!type.IsValueType && lua_touserdata(L, index) == IntPtr.Zero) return null;
                break;
        }
        throw new LuaArgumentException(index, type.Name, luaType);
    }

    private static object? ReadTable(IntPtr L, int index, Type type)
    {
        if (type == typeof(Vector3)) return ReadVector3(L, index);
        if (type == typeof(Vector2)) return ReadVector2(L, index);
        if (type == typeof(Vector4)) return ReadVector4(L, index);
        if (type == typeof(Quaternion)) return ReadQuaternion(L, index);
        LuaEnv env = LuaEnv.FromState(L);
        if (type == typeof(LuaTable)) return env.NewTableRef(L, index);
        if (type == typeof(Type))
        {
            return env.Types.TryGetClassType(lua_topointer(L, index), out Type? classType)
                ? classType
                : throw new LuaArgumentException(index, "class table", "table");
        }
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            Type elementType = type.GetElementType()!;
            int count = (int)lua_rawlen(L, index);
            Array array = Array.CreateInstance(elementType, count);
            for (int i = 0; i < count; i++) array.SetValue(ReadTableItem(L, index, i + 1, elementType), i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type elementType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            int count = (int)lua_rawlen(L, index);
            for (int i = 0; i < count; i++) list.Add(ReadTableItem(L, index, i + 1, elementType));
            return list;
        }
        throw new LuaArgumentException(index, type.Name, LUA_TTABLE);
    }

    private static object? ReadTableItem(IntPtr L, int table, int n, Type elementType)
    {
        lua_rawgeti(L, table, n);
        try
        {
            return ReadAny(L, lua_gettop(L), elementType);
        }
        finally
        {
            lua_pop(L, 1);
        }
    }

    /// <summary>A Lua value in its natural C# form: long or double, string, bool, object, LuaTable, LuaFunction.</summary>
    private static object? ReadNatural(IntPtr L, int index, int luaType)
    {
        switch (luaType)
        {
            case LUA_TBOOLEAN: return lua_toboolean(L, index) != 0;
            case LUA_TNUMBER:
                int ok;
                if (lua_isinteger(L, index) != 0) return lua_tointegerx(L, index, &ok);
                return lua_tonumberx(L, index, &ok);
            case LUA_TSTRING: return ReadString(L, index);
            case LUA_TTABLE: return LuaEnv.FromState(L).NewTableRef(L, index);
            case LUA_TFUNCTION: return LuaEnv.FromState(L).NewFunctionRef(L, index);
            case LUA_TUSERDATA: return ReadHandle(L, index);
            case LUA_TTHREAD: return new LuaRoutine(LuaEnv.FromState(L), L, index);
            default: return null;
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, MethodInfo?> NumberConversions = new();

    /// <summary>The type's implicit conversion from a number (a layer mask from an int, say), if it has one.</summary>
    private static MethodInfo? ImplicitFromNumber(Type type) =>
        type.IsPrimitive ? null : NumberConversions.GetOrAdd(type, static t =>
        {
            foreach (MethodInfo method in t.GetMethods(BindingFlags.Public | BindingFlags.Static))
            {
                if (method.Name == "op_Implicit" && method.ReturnType == t && method.GetParameters() is [var p] && IsNumeric(p.ParameterType))
                {
                    return method;
                }
            }
            return null;
        });

    private static bool IsNumeric(Type type) => Type.GetTypeCode(type) is >= TypeCode.SByte and <= TypeCode.Decimal;

    private static object ReadNumber(IntPtr L, int index, Type type)
    {
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Single: return ReadSingle(L, index);
            case TypeCode.Double: return ReadDouble(L, index);
            case TypeCode.Decimal: return (decimal)ReadDouble(L, index);
            default: return Convert.ChangeType(ReadInt64(L, index), type, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>True when the value at <paramref name="index"/> can be read as <paramref name="type"/>; used to pick overloads.</summary>
    public static bool CanRead(IntPtr L, int index, Type type)
    {
        if (type.IsByRef) type = type.GetElementType()!;
        if (type == typeof(object)) return true;
        Type? nullable = Nullable.GetUnderlyingType(type);
        int luaType = lua_type(L, index);
        if (nullable != null)
        {
            if (luaType <= LUA_TNIL) return true;
            type = nullable;
        }
        switch (luaType)
        {
            case LUA_TNONE:
            case LUA_TNIL: return !type.IsValueType;
            case LUA_TBOOLEAN: return type == typeof(bool);
            case LUA_TNUMBER:
                if (type.IsEnum) return true;
                if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return true;
                if (IsNumeric(type)) return lua_isinteger(L, index) != 0;
                return ImplicitFromNumber(type) != null;
            case LUA_TSTRING: return type == typeof(string) || type == typeof(byte[]) || type.IsEnum || type == typeof(char);
            case LUA_TTABLE:
                if (type == typeof(LuaTable)) return true;
                if (type == typeof(Vector3) || type == typeof(Vector2) || type == typeof(Vector4) || type == typeof(Quaternion)) return true;
                if (type == typeof(Type)) return LuaEnv.FromState(L).Types.TryGetClassType(lua_topointer(L, index), out _);
                return type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));
            case LUA_TFUNCTION:
                return type == typeof(LuaFunction) || type == typeof(IEnumerator)
                    || (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate));
            case LUA_TTHREAD: return type == typeof(IEnumerator);
            case LUA_TUSERDATA:
                object? value = ReadHandle(L, index);
                return value != null && type.IsInstanceOfType(value);
            case LUA_TLIGHTUSERDATA: return type == typeof(IntPtr) || (!type.IsValueType && lua_touserdata(L, index) == IntPtr.Zero);
            default: return false;
        }
    }

    // ----- pushers used by compiled invokers -----

    public static void PushBoolean(IntPtr L, bool value) => lua_pushboolean(L, value ? 1 : 0);

    public static void PushInt32(IntPtr L, int value) => lua_pushinteger(L, value);

    public static void PushInt64(IntPtr L, long value) => lua_pushinteger(L, value);

    public static void PushDouble(IntPtr L, double value) => lua_pushnumber(L, value);

    public static void PushSingle(IntPtr L, float value) => lua_pushnumber(L, value);

    public static void PushString(IntPtr L, string? value) => new LuaState(L).PushString(value);

    public static void PushVector2(IntPtr L, Vector2 v) => PushVectorTable(L, typeof(Vector2), v.X, v.Y, 0, 0, 2);

    public static void PushVector3(IntPtr L, Vector3 v) => PushVectorTable(L, typeof(Vector3), v.X, v.Y, v.Z, 0, 3);

    public static void PushVector4(IntPtr L, Vector4 v) => PushVectorTable(L, typeof(Vector4), v.X, v.Y, v.Z, v.W, 4);

    public static void PushQuaternion(IntPtr L, Quaternion q) => PushVectorTable(L, typeof(Quaternion), q.X, q.Y, q.Z, q.W, 4);

    private static void PushVectorTable(IntPtr L, Type type, float x, float y, float z, float w, int count)
    {
        lua_createtable(L, 0, count);
        SetComponent(L, "X"u8, x);
        SetComponent(L, "Y"u8, y);
        if (count > 2) SetComponent(L, "Z"u8, z);
        if (count > 3) SetComponent(L, "W"u8, w);
        LuaEnv.FromState(L).Types.PushMetatable(L, type);
        lua_setmetatable(L, -2);
    }

    private static void SetComponent(IntPtr L, ReadOnlySpan<byte> key, float value)
    {
        fixed (byte* k = key) lua_pushlstring(L, k, (nuint)key.Length);
        lua_pushnumber(L, value);
        lua_rawset(L, -3);
    }

    /// <summary>Pushes any C# value: numbers, strings, booleans and vectors as Lua values, everything else as a handle.</summary>
    public static void PushAny(IntPtr L, object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(L); return;
            case string s: PushString(L, s); return;
            case bool b: lua_pushboolean(L, b ? 1 : 0); return;
            case int i: lua_pushinteger(L, i); return;
            case long l: lua_pushinteger(L, l); return;
            case double d: lua_pushnumber(L, d); return;
            case float f: lua_pushnumber(L, f); return;
            case LuaRef r: r.PushTo(L); return;
            case Vector3 v3: PushVector3(L, v3); return;
            case Vector2 v2: PushVector2(L, v2); return;
            case Vector4 v4: PushVector4(L, v4); return;
            case Quaternion q: PushQuaternion(L, q); return;
            case byte[] bytes: new LuaState(L).PushBytes(bytes); return;
            case Enum e: lua_pushinteger(L, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); return;
            case IntPtr p: lua_pushlightuserdata(L, p); return;
        }
        switch (Type.GetTypeCode(value.GetType()))
        {
            case TypeCode.SByte:
            case TypeCode.Byte:
            case TypeCode.Int16:
            case TypeCode.UInt16:
            case TypeCode.UInt32:
            case TypeCode.Char:
                lua_pushinteger(L, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case TypeCode.UInt64:
                lua_pushinteger(L, unchecked((long)(ulong)value));
                return;
            case TypeCode.Decimal:
                lua_pushnumber(L, (double)(decimal)value);
                return;
        }
        LuaEnv.FromState(L).PushHandle(L, value);
    }

    /// <summary>Pushes a value of a static type; numbers, booleans and references go without boxing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(IntPtr L, T value)
    {
        if (!typeof(T).IsValueType && value is LuaRef reference) reference.PushTo(L);
        else if (typeof(T) == typeof(int)) lua_pushinteger(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(long)) lua_pushinteger(L, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(bool)) lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(double)) lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(Vector3)) PushVector3(L, Unsafe.As<T, Vector3>(ref value));
        else PushAny(L, value);
    }
}
