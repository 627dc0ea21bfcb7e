using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>The "cjson" module: JSON text to Lua values and back, on System.Text.Json.</summary>
/// <remarks>
/// <para>Functions: <c>encode(value [, options])</c> → text, with options <c>pretty</c> and <c>sort_keys</c>;
/// <c>decode(text)</c> → value, or <c>nil, message</c> for text that is not JSON; <c>null</c>, the sentinel
/// that stands for JSON null (a light userdata with a null pointer); <c>array([t])</c> and
/// <c>object([t])</c>, which mark a table so it encodes as that kind even when empty;
/// <c>isarray(v)</c> and <c>isobject(v)</c>.</para>
/// <para>A table without a mark is an array when its keys are exactly 1..n, otherwise an object, whose
/// integer keys become strings; an empty unmarked table is an object. Decoded arrays and objects carry the
/// marks, so an empty one encodes back as it came. Lua integers encode as integers, floats in their
/// shortest round-trip form; JSON numbers without a fraction or exponent decode as integers.</para>
/// </remarks>
public static class CJsonModule
{
    /// <summary>The name scripts require.</summary>
    public const string Name = "cjson";

    private const int MaxDepth = 128;

    // Text goes out as it is (Chinese UI strings stay readable); only what JSON requires is escaped.
    // The "unsafe" is about embedding in HTML, which this output never is.
    private static readonly JavaScriptEncoder TextEncoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;
    private const string ArrayMark = "array";
    private const string ObjectMark = "object";
    private const string MarkKey = "__jsontype";

    /// <summary>Pushes the module table; the opener for package.preload.</summary>
    public static int Open(LuaState state)
    {
        var marks = new MarkTables(NewMarkTable(state, ArrayMark), NewMarkTable(state, ObjectMark));
        state.NewTable(0, 8);
        Set(state, "encode", Encode);
        Set(state, "decode", s => Decode(s, marks));
        Set(state, "array", s => Mark(s, marks.Array, ArrayMark));
        Set(state, "object", s => Mark(s, marks.Object, ObjectMark));
        Set(state, "isarray", s => IsMarked(s, ArrayMark));
        Set(state, "isobject", s => IsMarked(s, ObjectMark));
        state.PushLightUserData(IntPtr.Zero);
        state.RawSetField(-2, "null");
        return 1;
    }

    private static void Set(LuaState state, string name, LuaCallback function)
    {
        state.PushFunction(function);
        state.RawSetField(-2, name);
    }

    /// <summary>The metatable that marks a table as a JSON array or object; shared by every table of that kind.</summary>
    private static LuaTable NewMarkTable(LuaState state, string mark)
    {
        state.NewTable(0, 1);
        state.PushString(mark);
        state.RawSetField(-2, MarkKey);
        var table = (LuaTable)state.ToObject(-1)!;
        state.Pop(1);
        return table;
    }

    private sealed record MarkTables(LuaTable Array, LuaTable Object);

    private static int Mark(LuaState state, LuaTable metatable, string mark)
    {
        if (state.IsNoneOrNil(1))
        {
            state.SetTop(0);
            state.NewTable();
        }
        if (state.TypeOf(1) != LuaType.Table) throw new ArgumentException($"bad argument #1 to '{mark}' (table expected, got {state.TypeName(1)})");
        state.SetTop(1);
        state.PushObject(metatable);
        state.SetMetatable(1);
        return 1;
    }

    private static int IsMarked(LuaState state, string mark)
    {
        state.PushBoolean(state.TypeOf(1) == LuaType.Table && MarkOf(state, 1) == mark);
        return 1;
    }

    private static string? MarkOf(LuaState state, int index)
    {
        if (!state.GetMetatable(index)) return null;
        state.RawGetField(-1, MarkKey);
        string? mark = state.ToStringValue(-1);
        state.Pop(2);
        return mark;
    }

    // ----- encode -----

    private static int Encode(LuaState state)
    {
        bool pretty = false;
        bool sortKeys = false;
        if (state.TypeOf(2) == LuaType.Table)
        {
            state.RawGetField(2, "pretty");
            pretty = state.ToBoolean(-1);
            state.RawGetField(2, "sort_keys");
            sortKeys = state.ToBoolean(-1);
            state.Pop(2);
        }
        state.SetTop(1);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = pretty, NewLine = "\n", SkipValidation = true, Encoder = TextEncoder }))
        {
            WriteValue(state, 1, writer, sortKeys, 0);
        }
        state.PushBytes(buffer.WrittenSpan);
        return 1;
    }

    private static void WriteValue(LuaState state, int index, Utf8JsonWriter writer, bool sortKeys, int depth)
    {
        switch (state.TypeOf(index))
        {
            case LuaType.Nil:
            case LuaType.None:
                writer.WriteNullValue();
                return;
            case LuaType.Boolean:
                writer.WriteBooleanValue(state.ToBoolean(index));
                return;
            case LuaType.Number:
                WriteNumber(state, index, writer);
                return;
            case LuaType.String:
                writer.WriteStringValue(state.ToBytes(index));
                return;
            case LuaType.LightUserData when state.ToUserData(index) == IntPtr.Zero:
                writer.WriteNullValue();
                return;
            case LuaType.Table:
                if (depth >= MaxDepth) throw new InvalidOperationException($"Cannot encode: tables nested deeper than {MaxDepth} (a cycle?)");
                WriteTable(state, index, writer, sortKeys, depth + 1);
                return;
            default:
                throw new InvalidOperationException($"Cannot encode a {state.TypeName(index)} value as JSON.");
        }
    }

    private static void WriteNumber(LuaState state, int index, Utf8JsonWriter writer)
    {
        if (state.IsInteger(index) && state.TryGetInteger(index, out long integer))
        {
            writer.WriteNumberValue(integer);
            return;
        }
        state.TryGetNumber(index, out double number);
        if (!double.IsFinite(number)) throw new InvalidOperationException($"Cannot encode the number {number} as JSON.");
        writer.WriteNumberValue(number);
    }

    private static void WriteTable(LuaState state, int index, Utf8JsonWriter writer, bool sortKeys, int depth)
    {
        index = state.AbsIndex(index);
        if (!state.CheckStack(4)) throw new InvalidOperationException("Cannot encode: the Lua stack is full.");
        string? mark = MarkOf(state, index);
        long arrayLength = mark == ObjectMark ? -1 : ArrayLength(state, index);
        if (mark == ArrayMark || (mark == null && arrayLength > 0))
        {
            writer.WriteStartArray();
            for (long i = 1; i <= Math.Max(arrayLength, 0); i++)
            {
                state.RawGetInteger(index, i);
                WriteValue(state, state.Top, writer, sortKeys, depth);
                state.Pop(1);
            }
            writer.WriteEndArray();
            return;
        }
        writer.WriteStartObject();
        List<string>? sorted = sortKeys ? [] : null;
        state.PushNil();
        while (state.Next(index))
        {
            string key = KeyText(state, -2);
            if (sorted != null)
            {
                sorted.Add(key);
            }
            else
            {
                writer.WritePropertyName(key);
                WriteValue(state, state.Top, writer, sortKeys, depth);
            }
            state.Pop(1);
        }
        if (sorted != null)
        {
            sorted.Sort(string.CompareOrdinal);
            foreach (string key in sorted)
            {
                writer.WritePropertyName(key);
                state.PushString(key);
                state.RawGet(index);
                if (state.TypeOf(-1) == LuaType.Nil)
                {
                    // An integer key written as text: look it up by its number.
                    state.Pop(1);
                    state.RawGetInteger(index, long.Parse(key, CultureInfo.InvariantCulture));
                }
                WriteValue(state, state.Top, writer, sortKeys, depth);
                state.Pop(1);
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>n when the keys are exactly 1..n; 0 when the table is empty or has any other key.</summary>
    private static long ArrayLength(LuaState state, int index)
    {
        long count = 0;
        long max = 0;
        state.PushNil();
        while (state.Next(index))
        {
            state.Pop(1);
            if (state.TypeOf(-1) != LuaType.Number || !state.IsInteger(-1) || !state.TryGetInteger(-1, out long key) || key < 1)
            {
                state.Pop(1);
                return 0;
            }
            count++;
            max = Math.Max(max, key);
        }
        return max == count ? count : 0;
    }

    private static string KeyText(LuaState state, int index)
    {
        switch (state.TypeOf(index))
        {
            case LuaType.String:
                return state.ToStringValue(index)!;
            case LuaType.Number when state.IsInteger(index) && state.TryGetInteger(index, out long integer):
                return integer.ToString(CultureInfo.InvariantCulture);
            default:
                throw new InvalidOperationException($"Cannot encode a table key of type {state.TypeName(index)} as JSON.");
        }
    }

    // ----- decode -----

    private static int Decode(LuaState state, MarkTables marks)
    {
        if (state.TypeOf(1) != LuaType.String) throw new ArgumentException($"bad argument #1 to 'decode' (string expected, got {state.TypeName(1)})");
        // The text stays at index 1 for the whole call, so its bytes stay where they are.
        ReadOnlySpan<byte> text = state.ToBytes(1);
        int top = state.Top;
        try
        {
            var reader = new Utf8JsonReader(text, new JsonReaderOptions { MaxDepth = MaxDepth });
            if (!reader.Read()) throw new JsonException("empty text");
            PushValue(state, ref reader, marks);
            if (reader.Read()) throw new JsonException($"unexpected data after the value at byte {reader.TokenStartIndex}");
            return 1;
        }
        catch (JsonException e)
        {
            state.SetTop(top);
            state.PushNil();
            state.PushString($"invalid JSON: {e.Message}");
            return 2;
        }
    }

    private static void PushValue(LuaState state, ref Utf8JsonReader reader, MarkTables marks)
    {
        if (!state.CheckStack(4)) throw new JsonException("nested too deep for the Lua stack");
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                state.PushLightUserData(IntPtr.Zero);
                return;
            case JsonTokenType.True:
                state.PushBoolean(true);
                return;
            case JsonTokenType.False:
                state.PushBoolean(false);
                return;
            case JsonTokenType.Number:
                ReadOnlySpan<byte> raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan;
                if (raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0 && reader.TryGetInt64(out long integer))
                {
                    state.PushInteger(integer);
                }
                else
                {
                    state.PushNumber(reader.GetDouble());
                }
                return;
            case JsonTokenType.String:
                state.PushString(reader.GetString());
                return;
            case JsonTokenType.StartArray:
                state.NewTable();
                state.PushObject(marks.Array);
                state.SetMetatable(-2);
                long n = 0;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    PushValue(state, ref reader, marks);
                    state.RawSetInteger(-2, ++n);
                }
                return;
            case JsonTokenType.StartObject:
                state.NewTable();
                state.PushObject(marks.Object);
                state.SetMetatable(-2);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    state.PushString(reader.GetString());
                    reader.Read();
                    PushValue(state, ref reader, marks);
                    state.RawSet(-3);
                }
                return;
            default:
                throw new JsonException($"unexpected token {reader.TokenType}");
        }
    }
}
