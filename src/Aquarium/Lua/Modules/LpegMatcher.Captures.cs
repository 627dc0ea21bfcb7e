using System.Buffers;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>Capture values: walks the recorded captures and pushes what each produces.</summary>
/// <remarks>
/// Each Push method pushes a capture's values onto the Lua stack and returns how many. Where a capture
/// takes "the values of its pattern", a pattern whose nested captures produce nothing stands for its whole
/// match (<see cref="PushNested"/>). Every push makes room on the Lua stack first, and nesting is guarded
/// against the .NET stack running out, so any subject ends in values or a Lua error.
/// </remarks>
internal sealed unsafe partial class LpegMatcher
{
    /// <summary>Pushes the values of the captures from index <paramref name="from"/> up to <paramref name="to"/>.</summary>
    private int PushRange(int from, int to)
    {
        int count = 0;
        while (from < to) count += PushCapture(ref from);
        return count;
    }

    /// <summary>Pushes the values of the captures in [from, to), or the text from <paramref name="start"/> to <paramref name="end"/> when they produce none.</summary>
    private int PushNested(int from, int to, int start, int end)
    {
        int count = PushRange(from, to);
        if (count > 0) return count;
        PushText(start, end);
        return 1;
    }

    private void PushText(int start, int end)
    {
        EnsureRoom(1);
        LuaNative.lua_pushlstring(_state.Handle, _subject + start, (nuint)(end - start));
    }

    /// <summary>Where a capture's match ends and which entries are nested in it.</summary>
    private void Span(int index, out int end, out int nestedEnd, out int next)
    {
        ref CaptureEntry entry = ref _captures[index];
        if (entry.Length >= 0)
        {
            end = entry.Position + entry.Length;
            nestedEnd = index + 1;
            next = index + 1;
            return;
        }
        nestedEnd = entry.Link;
        end = _captures[nestedEnd].Position;
        next = nestedEnd + 1;
    }

    /// <summary>Pushes the values of the capture at <paramref name="index"/> and moves <paramref name="index"/> past it.</summary>
    private int PushCapture(ref int index)
    {
        int at = index;
        ref CaptureEntry entry = ref _captures[at];
        int start = entry.Position;
        Span(at, out int end, out int nestedEnd, out int next);
        index = next;
        int from = at + 1;
        LuaState state = _state;
        if (entry.Kind == LpegCaptureKind.Values)
        {
            EnsureRoom(entry.Link);
            for (int i = 0; i < entry.Link; i++) state.RawGetInteger(_valueTable, entry.Data + i);
            return entry.Link;
        }
        if (from < nestedEnd) LpegPattern.EnsureStack();
        LpegPattern node = _program.Captures[entry.Data];
        switch (entry.Kind)
        {
            case LpegCaptureKind.Simple:
                PushText(start, end);
                return 1 + PushRange(from, nestedEnd);
            case LpegCaptureKind.Position:
                EnsureRoom(1);
                state.PushInteger(start + 1);
                return 1;
            case LpegCaptureKind.Constant:
                EnsureRoom(node.Values!.Length);
                foreach (LpegValue value in node.Values) value.Push(state);
                return node.Values.Length;
            case LpegCaptureKind.Argument:
                if (node.Count > _argumentCount) throw new InvalidOperationException($"reference to absent extra argument #{node.Count}");
                EnsureRoom(1);
                state.PushValue(_argumentBase + node.Count - 1);
                return 1;
            case LpegCaptureKind.Back:
                return PushBack(at, node.Value!);
            case LpegCaptureKind.Group:
                // A named group gives its values only to a table capture or a back capture.
                return node.Value != null ? 0 : PushNested(from, nestedEnd, start, end);
            case LpegCaptureKind.Table:
                PushTable(from, nestedEnd);
                return 1;
            case LpegCaptureKind.Substitution:
                PushSubstitution(from, nestedEnd, start, end);
                return 1;
            case LpegCaptureKind.Format:
                PushFormat(from, nestedEnd, start, end, node.Literal!);
                return 1;
            case LpegCaptureKind.Index:
                return PushIndexed(from, nestedEnd, start, end, node.Count);
            case LpegCaptureKind.Query:
                return PushQuery(from, nestedEnd, start, end, node.Value!);
            case LpegCaptureKind.Function:
            {
                int top = state.Top;
                EnsureRoom(1);
                node.Value!.Push(state);
                CallFunction(PushNested(from, nestedEnd, start, end), -1);
                return state.Top - top;
            }
            case LpegCaptureKind.Fold:
                PushFold(from, nestedEnd, node.Value!);
                return 1;
            default:
                throw new InvalidOperationException($"unexpected capture {entry.Kind}");
        }
    }

    private bool IsGroupNamed(int index, LpegValue name)
    {
        ref CaptureEntry entry = ref _captures[index];
        if (entry.Kind != LpegCaptureKind.Group) return false;
        LpegValue? groupName = _program.Captures[entry.Data].Value;
        return groupName != null && groupName.SameAs(name);
    }

    /// <summary>Cb: the values of the latest complete group with that name that is not inside another complete capture.</summary>
    private int PushBack(int at, LpegValue name)
    {
        // Walk back over whole captures (skipping what is nested in them); an open entry met on the way
        // encloses the back capture itself, so the walk goes on outside it.
        int i = at - 1;
        while (i >= 0)
        {
            ref CaptureEntry entry = ref _captures[i];
            int candidate = entry.Kind == LpegCaptureKind.Close ? entry.Link : i;
            if (entry.Length >= 0 || entry.Kind == LpegCaptureKind.Close)
            {
                if (IsGroupNamed(candidate, name))
                {
                    Span(candidate, out int end, out int nestedEnd, out _);
                    return PushNested(candidate + 1, nestedEnd, _captures[candidate].Position, end);
                }
            }
            i = candidate - 1;
        }
        throw new InvalidOperationException($"back reference '{name.Description}' not found");
    }

    private void PushTable(int from, int to)
    {
        LuaState state = _state;
        EnsureRoom(2);
        state.NewTable();
        int table = state.Top;
        long next = 1;
        while (from < to)
        {
            ref CaptureEntry entry = ref _captures[from];
            if (entry.Kind == LpegCaptureKind.Group && _program.Captures[entry.Data].Value is { } name)
            {
                // A named group: its first value under its name.
                int groupStart = entry.Position;
                Span(from, out int end, out int nestedEnd, out int after);
                EnsureRoom(1);
                name.Push(state);
                int count = PushNested(from + 1, nestedEnd, groupStart, end);
                state.Pop(count - 1);
                state.RawSet(table);
                from = after;
                continue;
            }
            int values = PushCapture(ref from);
            for (int j = values - 1; j >= 0; j--) state.RawSetInteger(table, next + j);
            next += values;
        }
    }

    private void PushSubstitution(int from, int to, int start, int end)
    {
        var text = new ByteBuffer();
        try
        {
            int last = start;
            while (from < to)
            {
                int at = from;
                int captureStart = _captures[at].Position;
                Span(at, out int captureEnd, out _, out _);
                int count = PushCapture(ref from);
                text.Append(_subject + last, captureStart - last);
                if (count == 0) text.Append(_subject + captureStart, captureEnd - captureStart);
                else
                {
                    AppendValue(ref text, -count, "replacement");
                    _state.Pop(count);
                }
                last = captureEnd;
            }
            text.Append(_subject + last, end - last);
            EnsureRoom(1);
            text.Push(_state);
        }
        finally
        {
            text.Dispose();
        }
    }

    /// <summary>One value a format string can name: a stretch of the subject (<paramref name="Capture"/> -1), or the
    /// capture at index <paramref name="Capture"/>, by its first value.</summary>
    private readonly record struct FormatItem(int Capture, int Start, int End);

    /// <summary>
    /// p / "format": %1..%9 name the nested captures in order, each by its first value, except that a simple
    /// capture counts as its text followed by its own nested captures; %0 is the whole match. As in the library, a
    /// capture is worked out only where the format names it, once for each time: one it never names does not run.
    /// </summary>
    private void PushFormat(int from, int to, int start, int end, byte[] format)
    {
        LuaState state = _state;
        int top = state.Top;
        var items = new List<FormatItem>();
        while (from < to) CollectFormatItems(ref from, items);
        var text = new ByteBuffer();
        try
        {
            for (int i = 0; i < format.Length; i++)
            {
                byte b = format[i];
                if (b != (byte)'%')
                {
                    text.Append(b);
                    continue;
                }
                // A '%' at the very end stands for the string's terminating zero byte, as in the library.
                byte next = ++i < format.Length ? format[i] : (byte)0;
                if (next < (byte)'0' || next > (byte)'9')
                {
                    text.Append(next);
                    continue;
                }
                int n = next - '0';
                if (n == 0)
                {
                    text.Append(_subject + start, end - start);
                    continue;
                }
                if (n > items.Count) throw new InvalidOperationException($"invalid capture index ({n})");
                FormatItem item = items[n - 1];
                if (item.Capture < 0)
                {
                    text.Append(_subject + item.Start, item.End - item.Start);
                    continue;
                }
                int capture = item.Capture;
                int count = PushCapture(ref capture);
                if (count == 0) throw new InvalidOperationException($"no values in capture index {n}");
                AppendValue(ref text, -count, "capture");
                state.Pop(count);
            }
            state.SetTop(top);
            EnsureRoom(1);
            text.Push(state);
        }
        finally
        {
            text.Dispose();
        }
    }

    private void CollectFormatItems(ref int index, List<FormatItem> items)
    {
        ref CaptureEntry entry = ref _captures[index];
        if (entry.Kind == LpegCaptureKind.Simple)
        {
            int start = entry.Position;
            Span(index, out int end, out int nestedEnd, out int next);
            items.Add(new FormatItem(-1, start, end));
            LpegPattern.EnsureStack();
            for (int i = index + 1; i < nestedEnd;) CollectFormatItems(ref i, items);
            index = next;
            return;
        }
        items.Add(new FormatItem(index, 0, 0));
        Span(index, out _, out _, out index);
    }

    /// <summary>Appends a string or number value; anything else is the library's "invalid ... value" error.</summary>
    private void AppendValue(ref ByteBuffer text, int index, string what)
    {
        LuaType type = _state.TypeOf(index);
        if (type != LuaType.String && type != LuaType.Number) throw new InvalidOperationException($"invalid {what} value (a {_state.TypeName(index)})");
        // lua_tolstring on a copy, so a number is written the way Lua writes it without changing the slot.
        _state.PushValue(index);
        nuint length;
        byte* bytes = LuaNative.lua_tolstring(_state.Handle, -1, &length);
        text.Append(bytes, (int)length);
        _state.Pop(1);
    }

    private int PushIndexed(int from, int to, int start, int end, int n)
    {
        // p / 0 gives nothing, so its nested captures are never worked out (their functions do not run).
        if (n == 0) return 0;
        LuaState state = _state;
        int top = state.Top;
        int count = PushNested(from, to, start, end);
        if (n > count) throw new InvalidOperationException($"no capture '{n}'");
        state.PushValue(top + n);
        state.Insert(top + 1);
        state.SetTop(top + 1);
        return 1;
    }

    private int PushQuery(int from, int to, int start, int end, LpegValue table)
    {
        LuaState state = _state;
        int top = state.Top;
        EnsureRoom(3);
        table.Push(state);
        PushNested(from, to, start, end);
        state.SetTop(top + 2);
        if (state.GetMetatable(top + 1))
        {
            // A metatable may have __index: look up through a Lua function, in protected mode.
            state.Pop(1);
            _settings.Indexer.Push(state);
            state.Insert(top + 1);
            CallFunction(2, 1);
        }
        else
        {
            state.RawGet(top + 1);
            state.Remove(top + 1);
        }
        if (state.TypeOf(-1) == LuaType.Nil)
        {
            state.Pop(1);
            return 0;
        }
        return 1;
    }

    private void PushFold(int from, int to, LpegValue function)
    {
        LuaState state = _state;
        int accumulator = state.Top + 1;
        int first = from < to ? PushCapture(ref from) : 0;
        if (first == 0) throw new InvalidOperationException("no initial value for fold capture");
        state.Pop(first - 1);
        while (from < to)
        {
            EnsureRoom(2);
            function.Push(state);
            state.PushValue(accumulator);
            int count = PushCapture(ref from);
            CallFunction(count + 1, 1);
            state.Remove(accumulator);
        }
    }

    /// <summary>A growable byte buffer rented from the shared pool.</summary>
    private struct ByteBuffer : IDisposable
    {
        private byte[]? _bytes;
        private int _length;

        public void Append(byte b)
        {
            Reserve(1);
            _bytes![_length++] = b;
        }

        public void Append(byte* bytes, int count)
        {
            Reserve(count);
            new ReadOnlySpan<byte>(bytes, count).CopyTo(_bytes.AsSpan(_length));
            _length += count;
        }

        public readonly void Push(LuaState state) => state.PushBytes(_bytes.AsSpan(0, _length));

        private void Reserve(int count)
        {
            if (_bytes != null && _length + count <= _bytes.Length) return;
            byte[] larger = ArrayPool<byte>.Shared.Rent(Math.Max(64, Math.Max(_length + count, (_bytes?.Length ?? 0) * 2)));
            _bytes?.AsSpan(0, _length).CopyTo(larger);
            if (_bytes != null) ArrayPool<byte>.Shared.Return(_bytes);
            _bytes = larger;
        }

        public void Dispose()
        {
            if (_bytes != null) ArrayPool<byte>.Shared.Return(_bytes);
            _bytes = null;
        }
    }
}
