using System.Text.Json;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>The "cjson" module: JSON text to Lua values and back.</summary>
/// <remarks>
/// <para>Functions: <c>encode(value [, options])</c> → text; <c>decode(text)</c> → value, or <c>nil, message</c>
/// for text that is not JSON; <c>load(filename)</c> → the value the file holds, or <c>nil, message</c>;
/// <c>dump(value, filename [, options])</c> → <c>true</c>, or <c>false, message</c>. Options (a table):
/// <c>pretty</c>, <c>sort_keys</c>, <c>empty_table_as_array</c>.</para>
/// <para><c>null</c> is the placeholder for JSON null. <c>array([t])</c> and <c>object([t])</c> mark a table (or a
/// new one) so it encodes as that kind even when empty: they set the "__jsontype" field of the table's own
/// metatable when it has one, otherwise give it a shared mark metatable. <c>isarray(v)</c> and
/// <c>isobject(v)</c> tell whether a value carries that mark. Encoding and decoding rules: <see cref="JsonEncoder"/>
/// and <see cref="JsonDecoder"/>. Encoding raises a Lua error for a value JSON cannot hold.</para>
/// </remarks>
public static class CJsonModule
{
    /// <summary>The name scripts require.</summary>
    public const string Name = "cjson";

    /// <summary>Pushes the module table; the opener for package.preload.</summary>
    public static int Open(LuaState state)
    {
        LuaEnv env = state.Env;
        var marks = new JsonMarks(env.CreateFunction(_ => 0), NewMarkTable(env, "array"), NewMarkTable(env, "object"));
        state.NewTable(0, 10);
        Set(state, "encode", s => Encode(s, marks));
        Set(state, "decode", s => Decode(s, marks));
        Set(state, "load", s => Load(s, marks));
        Set(state, "dump", s => Dump(s, marks));
        Set(state, "array", s => Mark(s, marks, JsonKind.Array, "array"));
        Set(state, "object", s => Mark(s, marks, JsonKind.Object, "object"));
        Set(state, "isarray", s => IsMarked(s, JsonKind.Array));
        Set(state, "isobject", s => IsMarked(s, JsonKind.Object));
        state.PushObject(marks.Null);
        state.RawSetField(-2, "null");
        return 1;
    }

    private static void Set(LuaState state, string name, LuaCallback function)
    {
        state.PushFunction(function);
        state.RawSetField(-2, name);
    }

    private static LuaTable NewMarkTable(LuaEnv env, string mark)
    {
        LuaTable table = env.NewTable();
        table.RawSet(JsonMarks.MarkField, mark);
        return table;
    }

    private static int Encode(LuaState state, JsonMarks marks)
    {
        JsonEncodeOptions options = ReadOptions(state, 2, "encode");
        state.PushBytes(JsonEncoder.Encode(state, 1, marks, options).Span);
        return 1;
    }

    private static int Decode(LuaState state, JsonMarks marks)
    {
        if (state.TypeOf(1) != LuaType.String) throw new ArgumentException($"bad argument #1 to 'decode' (string expected, got {state.TypeName(1)})");
        // The text stays at index 1 for the whole call, so its bytes stay where they are.
        return PushDecoded(state, state.ToBytes(1), marks);
    }

    private static int Load(LuaState state, JsonMarks marks)
    {
        string path = state.ToStringValue(1) ?? throw new ArgumentException($"bad argument #1 to 'load' (string expected, got {state.TypeName(1)})");
        byte[] text;
        try
        {
            text = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return PushFailure(state, null, e.Message);
        }
        return PushDecoded(state, text, marks);
    }

    private static int Dump(LuaState state, JsonMarks marks)
    {
        string path = state.ToStringValue(2) ?? throw new ArgumentException($"bad argument #2 to 'dump' (string expected, got {state.TypeName(2)})");
        JsonEncodeOptions options = ReadOptions(state, 3, "dump");
        int top = state.Top;
        try
        {
            ReadOnlyMemory<byte> text = JsonEncoder.Encode(state, 1, marks, options);
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
            file.Write(text.Span);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            state.SetTop(top);
            return PushFailure(state, false, e.Message);
        }
        state.PushBoolean(true);
        return 1;
    }

    private static int PushDecoded(LuaState state, ReadOnlySpan<byte> text, JsonMarks marks)
    {
        int top = state.Top;
        try
        {
            JsonDecoder.Decode(state, text, marks);
            return 1;
        }
        catch (JsonException e)
        {
            state.SetTop(top);
            return PushFailure(state, null, $"invalid JSON: {e.Message}");
        }
    }

    /// <summary>Pushes <c>nil, message</c> (or <c>false, message</c>) and returns 2.</summary>
    private static int PushFailure(LuaState state, bool? failure, string message)
    {
        if (failure == null) state.PushNil();
        else state.PushBoolean(failure.Value);
        state.PushString(message);
        return 2;
    }

    private static JsonEncodeOptions ReadOptions(LuaState state, int index, string function)
    {
        if (state.IsNoneOrNil(index)) return default;
        if (state.TypeOf(index) != LuaType.Table) throw new ArgumentException($"bad argument #{index} to '{function}' (table expected, got {state.TypeName(index)})");
        return new JsonEncodeOptions(Flag(state, index, "pretty"), Flag(state, index, "sort_keys"), Flag(state, index, "empty_table_as_array"));
    }

    private static bool Flag(LuaState state, int table, string name)
    {
        state.RawGetField(table, name);
        bool value = state.ToBoolean(-1);
        state.Pop(1);
        return value;
    }

    private static int Mark(LuaState state, JsonMarks marks, JsonKind kind, string mark)
    {
        if (state.IsNoneOrNil(1))
        {
            state.SetTop(0);
            state.NewTable();
        }
        if (state.TypeOf(1) != LuaType.Table) throw new ArgumentException($"bad argument #1 to '{mark}' (table expected, got {state.TypeName(1)})");
        state.SetTop(1);
        if (HasOwnMetatable(state, marks))
        {
            state.PushString(mark);
            state.RawSetField(-2, JsonMarks.MarkField);
            state.Pop(1);
        }
        else
        {
            state.PushObject(marks.MetatableOf(kind));
            state.SetMetatable(1);
        }
        return 1;
    }

    /// <summary>True, with it pushed, when the table at 1 has a metatable other than the shared mark tables.</summary>
    private static bool HasOwnMetatable(LuaState state, JsonMarks marks)
    {
        if (!state.GetMetatable(1)) return false;
        state.PushObject(marks.ArrayMetatable);
        state.PushObject(marks.ObjectMetatable);
        bool shared = state.RawEquals(-3, -2) || state.RawEquals(-3, -1);
        state.Pop(shared ? 3 : 2);
        return !shared;
    }

    private static int IsMarked(LuaState state, JsonKind kind)
    {
        state.PushBoolean(state.TypeOf(1) == LuaType.Table && JsonMarks.KindOf(state, 1) == kind);
        return 1;
    }
}
