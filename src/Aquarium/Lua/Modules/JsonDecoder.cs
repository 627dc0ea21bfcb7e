using System.Buffers;
using System.Text.Json;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>Reads JSON text into Lua values for the "cjson" module, on System.Text.Json's reader.</summary>
/// <remarks>
/// Arrays and objects become tables carrying the array or object mark, null becomes the module's null
/// placeholder, a number without fraction or exponent that fits 64 bits becomes an integer and any other number
/// a float. Text that is not JSON, strings that are not valid UTF-8, numbers beyond a double and nesting
/// deeper than <see cref="JsonLimits.MaxDepth"/> throw <see cref="JsonException"/>.
/// </remarks>
internal static class JsonDecoder
{
    /// <summary>Pushes the value <paramref name="text"/> holds.</summary>
    public static void Decode(LuaState state, ReadOnlySpan<byte> text, JsonMarks marks)
    {
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { MaxDepth = JsonLimits.MaxDepth });
        try
        {
            if (!reader.Read()) throw new JsonException("the text holds no value");
            PushValue(state, ref reader, marks);
            if (reader.Read()) throw new JsonException($"unexpected data after the value at byte {reader.TokenStartIndex}");
        }
        catch (InvalidOperationException e)
        {
            // The reader's own complaint about a string that is not valid UTF-8 or holds a lone surrogate.
            throw new JsonException(e.Message, e);
        }
    }

    private static void PushValue(LuaState state, ref Utf8JsonReader reader, JsonMarks marks)
    {
        if (!state.CheckStack(4)) throw new JsonException("nested too deep for the Lua stack");
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                state.PushObject(marks.Null);
                return;
            case JsonTokenType.True:
                state.PushBoolean(true);
                return;
            case JsonTokenType.False:
                state.PushBoolean(false);
                return;
            case JsonTokenType.Number:
                PushNumber(state, ref reader);
                return;
            case JsonTokenType.String:
                PushText(state, ref reader);
                return;
            case JsonTokenType.StartArray:
                state.NewTable();
                state.PushObject(marks.ArrayMetatable);
                state.SetMetatable(-2);
                long count = 0;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    PushValue(state, ref reader, marks);
                    state.RawSetInteger(-2, ++count);
                }
                return;
            case JsonTokenType.StartObject:
                state.NewTable();
                state.PushObject(marks.ObjectMetatable);
                state.SetMetatable(-2);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    PushText(state, ref reader);
                    reader.Read();
                    PushValue(state, ref reader, marks);
                    state.RawSet(-3);
                }
                return;
            default:
                throw new JsonException($"unexpected token {reader.TokenType}");
        }
    }

    private static void PushNumber(LuaState state, ref Utf8JsonReader reader)
    {
        ReadOnlySpan<byte> raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan;
        if (raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0 && reader.TryGetInt64(out long integer))
        {
            state.PushInteger(integer);
            return;
        }
        if (!reader.TryGetDouble(out double number) || !double.IsFinite(number))
        {
            throw new JsonException($"the number at byte {reader.TokenStartIndex} is too big for a double");
        }
        state.PushNumber(number);
    }

    /// <summary>Pushes the string or property name the reader is on, unescaped, as its UTF-8 bytes.</summary>
    private static void PushText(LuaState state, ref Utf8JsonReader reader)
    {
        int length = reader.HasValueSequence ? checked((int)reader.ValueSequence.Length) : reader.ValueSpan.Length;
        byte[]? rented = length > 256 ? ArrayPool<byte>.Shared.Rent(length) : null;
        Span<byte> buffer = rented ?? stackalloc byte[256];
        try
        {
            // CopyString checks the bytes too: invalid UTF-8 or a lone surrogate escape throws.
            int written = reader.CopyString(buffer);
            state.PushBytes(buffer[..written]);
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
