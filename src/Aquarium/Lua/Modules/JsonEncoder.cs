using System.Buffers;
using System.Globalization;
using System.Text.Unicode;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>How "cjson" writes JSON: the options scripts pass in their option table.</summary>
/// <param name="Pretty">Line breaks and four-space indentation.</param>
/// <param name="SortKeys">Object keys in byte order instead of table order.</param>
/// <param name="EmptyTableAsArray">An empty table without a mark becomes [] instead of {}.</param>
internal readonly record struct JsonEncodeOptions(bool Pretty, bool SortKeys, bool EmptyTableAsArray);

/// <summary>Writes a Lua value as JSON text (UTF-8), the way the "cjson" module's scripts expect.</summary>
/// <remarks>
/// <para>A table is an array when its mark says so, or when it has no mark and a length above 0 (then items
/// 1..#t are written, holes as null, other keys left out); otherwise it is an object of its string keys
/// (other keys left out). Integers and floats stay apart: 3 writes "3", 3.0 writes "3.0".</para>
/// <para>Strings must be valid UTF-8. Errors (a value JSON cannot hold, a cycle, nesting deeper than
/// <see cref="JsonLimits.MaxDepth"/>, a full Lua stack) throw <see cref="InvalidOperationException"/>.</para>
/// </remarks>
internal sealed class JsonEncoder
{
    private const int IndentWidth = 4;

    private readonly LuaState _state;
    private readonly JsonMarks _marks;
    private readonly JsonEncodeOptions _options;
    private readonly ArrayBufferWriter<byte> _output = new();
    private readonly HashSet<IntPtr> _openTables = [];

    private JsonEncoder(LuaState state, JsonMarks marks, JsonEncodeOptions options)
    {
        _state = state;
        _marks = marks;
        _options = options;
    }

    /// <summary>The JSON text of the value at <paramref name="index"/>.</summary>
    public static ReadOnlyMemory<byte> Encode(LuaState state, int index, JsonMarks marks, JsonEncodeOptions options)
    {
        var encoder = new JsonEncoder(state, marks, options);
        encoder.WriteValue(state.AbsIndex(index), 0);
        return encoder._output.WrittenMemory;
    }

    private void WriteValue(int index, int depth)
    {
        switch (_state.TypeOf(index))
        {
            case LuaType.Nil:
            case LuaType.None:
                Write("null"u8);
                return;
            case LuaType.Boolean:
                Write(_state.ToBoolean(index) ? "true"u8 : "false"u8);
                return;
            case LuaType.Number:
                WriteNumber(index);
                return;
            case LuaType.String:
                WriteString(_state.ToBytes(index));
                return;
            case LuaType.Table:
                WriteTable(index, depth + 1);
                return;
            case LuaType.Function when _marks.IsNull(_state, index):
                Write("null"u8);
                return;
            default:
                throw new InvalidOperationException($"Cannot encode a {_state.TypeName(index)} value as JSON.");
        }
    }

    private void WriteNumber(int index)
    {
        if (_state.IsInteger(index) && _state.TryGetInteger(index, out long integer))
        {
            WriteFormatted(integer);
            return;
        }
        _state.TryGetNumber(index, out double number);
        if (!double.IsFinite(number)) throw new InvalidOperationException($"Cannot encode the number {number.ToString(CultureInfo.InvariantCulture)} as JSON.");
        Write(JsonNumberText.FormatFloat(number));
    }

    private void WriteFormatted(long integer)
    {
        Span<byte> text = _output.GetSpan(20);
        integer.TryFormat(text, out int written, default, CultureInfo.InvariantCulture);
        _output.Advance(written);
    }

    private void WriteTable(int index, int depth)
    {
        if (depth > JsonLimits.MaxDepth) throw new InvalidOperationException($"Cannot encode tables nested deeper than {JsonLimits.MaxDepth} levels.");
        if (!_state.CheckStack(4)) throw new InvalidOperationException("Cannot encode: the Lua stack is full.");
        IntPtr identity = _state.ToPointer(index);
        if (!_openTables.Add(identity)) throw new InvalidOperationException("Cannot encode a table that contains itself.");

        JsonKind? kind = JsonMarks.KindOf(_state, index);
        long length = _state.RawLength(index);
        bool isArray = kind == JsonKind.Array
            || (kind == null && (length > 0 || (_options.EmptyTableAsArray && IsEmpty(index))));
        if (isArray) WriteArray(index, length, depth);
        else WriteObject(index, depth);

        _openTables.Remove(identity);
    }

    private bool IsEmpty(int index)
    {
        _state.PushNil();
        if (!_state.Next(index)) return true;
        _state.Pop(2);
        return false;
    }

    private void WriteArray(int index, long length, int depth)
    {
        if (length == 0)
        {
            Write("[]"u8);
            return;
        }
        Write("["u8);
        for (long i = 1; i <= length; i++)
        {
            if (i > 1) Write(","u8);
            NewLine(depth);
            _state.RawGetInteger(index, i);
            WriteValue(_state.Top, depth);
            _state.Pop(1);
        }
        NewLine(depth - 1);
        Write("]"u8);
    }

    private void WriteObject(int index, int depth)
    {
        List<byte[]>? keys = _options.SortKeys ? SortedKeys(index) : null;
        bool first = true;
        Write("{"u8);
        if (keys != null)
        {
            foreach (byte[] key in keys)
            {
                _state.PushBytes(key);
                _state.RawGet(index);
                WriteMember(key, depth, ref first);
                _state.Pop(1);
            }
        }
        else
        {
            _state.PushNil();
            while (_state.Next(index))
            {
                if (_state.TypeOf(-2) == LuaType.String) WriteMember(_state.ToBytes(-2), depth, ref first);
                _state.Pop(1);
            }
        }
        if (!first) NewLine(depth - 1);
        Write("}"u8);
    }

    /// <summary>Writes one "key": value pair; the value is on top of the stack.</summary>
    private void WriteMember(ReadOnlySpan<byte> key, int depth, ref bool first)
    {
        if (!first) Write(","u8);
        first = false;
        NewLine(depth);
        WriteString(key);
        Write(_options.Pretty ? ": "u8 : ":"u8);
        WriteValue(_state.Top, depth);
    }

    private List<byte[]> SortedKeys(int index)
    {
        var keys = new List<byte[]>();
        _state.PushNil();
        while (_state.Next(index))
        {
            if (_state.TypeOf(-2) == LuaType.String) keys.Add(_state.ToBytes(-2).ToArray());
            _state.Pop(1);
        }
        keys.Sort((a, b) => a.AsSpan().SequenceCompareTo(b));
        return keys;
    }

    private void NewLine(int depth)
    {
        if (!_options.Pretty) return;
        int width = 1 + depth * IndentWidth;
        Span<byte> line = _output.GetSpan(width);
        line[0] = (byte)'\n';
        line.Slice(1, width - 1).Fill((byte)' ');
        _output.Advance(width);
    }

    private void WriteString(ReadOnlySpan<byte> text)
    {
        if (!Utf8.IsValid(text)) throw new InvalidOperationException("Cannot encode a string that is not valid UTF-8 as JSON.");
        Write("\""u8);
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            byte b = text[i];
            if (b >= 0x20 && b != '"' && b != '\\') continue;
            Write(text[start..i]);
            WriteEscape(b);
            start = i + 1;
        }
        Write(text[start..]);
        Write("\""u8);
    }

    private void WriteEscape(byte b)
    {
        switch (b)
        {
            case (byte)'"': Write("\\\""u8); return;
            case (byte)'\\': Write("\\\\"u8); return;
            case (byte)'\b': Write("\\b"u8); return;
            case (byte)'\f': Write("\\f"u8); return;
            case (byte)'\n': Write("\\n"u8); return;
            case (byte)'\r': Write("\\r"u8); return;
            case (byte)'\t': Write("\\t"u8); return;
        }
        ReadOnlySpan<byte> hex = "0123456789ABCDEF"u8;
        Span<byte> escape = [(byte)'\\', (byte)'u', (byte)'0', (byte)'0', hex[b >> 4], hex[b & 0xF]];
        Write(escape);
    }

    private void Write(ReadOnlySpan<byte> bytes) => _output.Write(bytes);
}
