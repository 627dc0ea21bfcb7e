using System.Text;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>Runs one pattern over one subject by backtracking, then turns the captures into Lua values.</summary>
/// <remarks>
/// Matching records captures as a tree (each capture holds the captures made inside it) and undoes the
/// records of every branch that fails, so only the captures of the successful path remain; their values are
/// made after the match, as the usual PEG library does, which is when capture functions run. A repetition
/// whose body matches the empty string stops instead of looping forever, and recursion deeper than
/// <see cref="MaxDepth"/> (a left-recursive grammar) is an error rather than a stack overflow.
/// </remarks>
internal sealed class LpegMatcher
{
    private const int MaxDepth = 4000;

    private readonly LuaState _state;
    private readonly byte[] _subject;
    private readonly List<CaptureRecord> _captures = [];
    private readonly List<LpegPattern> _grammars = [];
    private int _depth;

    /// <summary>A matcher over <paramref name="subject"/>; <paramref name="state"/> runs match-time capture functions.</summary>
    public LpegMatcher(LuaState state, byte[] subject)
    {
        _state = state;
        _subject = subject;
    }

    /// <summary>Matches <paramref name="pattern"/> at byte offset <paramref name="start"/>; the end offset, or -1.</summary>
    public int Match(LpegPattern pattern, int start) => Run(pattern, start);

    private int Run(LpegPattern node, int pos)
    {
        if (++_depth > MaxDepth) throw new InvalidOperationException("pattern nested too deeply while matching (left recursion in a grammar?)");
        int end = RunNode(node, pos);
        _depth--;
        return end;
    }

    private int RunNode(LpegPattern node, int pos)
    {
        switch (node.Kind)
        {
            case LpegNodeKind.Any:
                return pos + node.Count <= _subject.Length ? pos + node.Count : -1;
            case LpegNodeKind.True:
                return pos;
            case LpegNodeKind.False:
                return -1;
            case LpegNodeKind.Literal:
                return _subject.AsSpan(pos).StartsWith(node.Literal) ? pos + node.Literal!.Length : -1;
            case LpegNodeKind.Set:
                return pos < _subject.Length && node.Set![_subject[pos]] ? pos + 1 : -1;
            case LpegNodeKind.Sequence:
            {
                int mark = _captures.Count;
                int middle = Run(node.Left!, pos);
                if (middle < 0) return -1;
                int end = Run(node.Right!, middle);
                if (end < 0) Undo(mark);
                return end;
            }
            case LpegNodeKind.Choice:
            {
                int end = Run(node.Left!, pos);
                return end >= 0 ? end : Run(node.Right!, pos);
            }
            case LpegNodeKind.RepeatAtLeast:
            {
                int mark = _captures.Count;
                int count = 0;
                int current = pos;
                while (true)
                {
                    int next = Run(node.Left!, current);
                    if (next < 0) break;
                    count++;
                    if (next == current) break; // an empty match would repeat forever
                    current = next;
                }
                if (count >= node.Count) return current;
                Undo(mark);
                return -1;
            }
            case LpegNodeKind.RepeatAtMost:
            {
                int current = pos;
                for (int i = 0; i < node.Count; i++)
                {
                    int next = Run(node.Left!, current);
                    if (next < 0 || next == current) break;
                    current = next;
                }
                return current;
            }
            case LpegNodeKind.And:
            {
                int mark = _captures.Count;
                int end = Run(node.Left!, pos);
                Undo(mark);
                return end < 0 ? -1 : pos;
            }
            case LpegNodeKind.Not:
            {
                int mark = _captures.Count;
                int end = Run(node.Left!, pos);
                Undo(mark);
                return end < 0 ? pos : -1;
            }
            case LpegNodeKind.Capture:
            {
                int mark = _captures.Count;
                int end = Run(node.Left!, pos);
                if (end < 0) return -1;
                List<CaptureRecord>? inner = null;
                if (_captures.Count > mark)
                {
                    inner = _captures.GetRange(mark, _captures.Count - mark);
                    Undo(mark);
                }
                if (node.Capture == LpegCaptureKind.MatchTime) return RunMatchTime(node, pos, end, inner);
                _captures.Add(new CaptureRecord(node, pos, end, inner));
                return end;
            }
            case LpegNodeKind.Grammar:
            {
                _grammars.Add(node);
                int end = Run(node.Rules![node.Start!], pos);
                _grammars.RemoveAt(_grammars.Count - 1);
                return end;
            }
            case LpegNodeKind.RuleCall:
            {
                if (_grammars.Count == 0) throw new InvalidOperationException($"rule '{node.RuleName}' used outside a grammar");
                LpegPattern grammar = _grammars[^1];
                if (!grammar.Rules!.TryGetValue(node.RuleName!, out LpegPattern? rule))
                {
                    throw new InvalidOperationException($"rule '{node.RuleName}' undefined in given grammar");
                }
                return Run(rule, pos);
            }
            default:
                throw new InvalidOperationException($"unknown pattern node {node.Kind}");
        }
    }

    /// <summary>
    /// Cmt: calls f(subject, position after p, p's values...). A number result is the new position (from the
    /// end of p to the end of the subject), true keeps the end of p, false or nil fails; further results
    /// become the capture's values.
    /// </summary>
    private int RunMatchTime(LpegPattern node, int start, int end, List<CaptureRecord>? inner)
    {
        LuaState state = _state;
        int top = state.Top;
        state.PushObject(node.Values![0]);
        state.PushBytes(_subject);
        state.PushInteger(end + 1);
        int count = inner == null ? 0 : PushValues(state, inner);
        string? error = state.ProtectedCall(2 + count, -1);
        if (error != null) throw new InvalidOperationException(error);
        int results = state.Top - top;
        try
        {
            int newEnd;
            if (results == 0 || state.TypeOf(top + 1) == LuaType.Nil || (state.TypeOf(top + 1) == LuaType.Boolean && !state.ToBoolean(top + 1)))
            {
                return -1;
            }
            if (state.TypeOf(top + 1) == LuaType.Number)
            {
                if (!state.TryGetInteger(top + 1, out long position) || position - 1 < end || position - 1 > _subject.Length)
                {
                    throw new InvalidOperationException("invalid position returned by match-time capture");
                }
                newEnd = (int)position - 1;
            }
            else
            {
                newEnd = end;
            }
            var values = new object?[results - 1];
            for (int i = 0; i < values.Length; i++) values[i] = state.ToObject(top + 2 + i);
            _captures.Add(new CaptureRecord(LpegPattern.Captured(LpegCaptureKind.Constant, LpegPattern.MatchTrue, values), start, newEnd, null));
            return newEnd;
        }
        finally
        {
            state.SetTop(top);
        }
    }

    private void Undo(int mark) => _captures.RemoveRange(mark, _captures.Count - mark);

    // ----- capture values -----

    /// <summary>Pushes the result of a successful match ending at <paramref name="end"/>: its captures' values, or the position after it.</summary>
    public int PushResults(LuaState state, int end)
    {
        if (_captures.Count == 0)
        {
            state.PushInteger(end + 1);
            return 1;
        }
        return PushValues(state, _captures);
    }

    private int PushValues(LuaState state, List<CaptureRecord> records)
    {
        int count = 0;
        foreach (CaptureRecord record in records) count += PushCapture(state, record);
        return count;
    }

    /// <summary>Pushes the values of the captures inside <paramref name="record"/>, or its whole match when it has none.</summary>
    private int PushNested(LuaState state, CaptureRecord record)
    {
        if (record.Inner == null)
        {
            PushText(state, record.Start, record.End);
            return 1;
        }
        return PushValues(state, record.Inner);
    }

    private void PushText(LuaState state, int start, int end) => state.PushBytes(_subject.AsSpan(start, end - start));

    private int PushCapture(LuaState state, CaptureRecord record)
    {
        if (!state.CheckStack(16)) throw new InvalidOperationException("too many captures for the Lua stack");
        LpegPattern node = record.Node;
        switch (node.Capture)
        {
            case LpegCaptureKind.Simple:
                PushText(state, record.Start, record.End);
                return 1 + (record.Inner == null ? 0 : PushValues(state, record.Inner));
            case LpegCaptureKind.Constant:
                foreach (object? value in node.Values!) state.PushObject(value);
                return node.Values!.Length;
            case LpegCaptureKind.Position:
                state.PushInteger(record.Start + 1);
                return 1;
            case LpegCaptureKind.Table:
                PushTable(state, record);
                return 1;
            case LpegCaptureKind.Substitution:
                PushSubstitution(state, record);
                return 1;
            case LpegCaptureKind.Group:
                // A named group gives its values only to an enclosing table capture.
                return node.Values!.Length > 0 ? 0 : PushNested(state, record);
            case LpegCaptureKind.Format:
                PushFormat(state, record, (string)node.Values![0]!);
                return 1;
            case LpegCaptureKind.Index:
                return PushIndexed(state, record, (int)node.Values![0]!);
            case LpegCaptureKind.Query:
                return PushQuery(state, record, (LuaTable)node.Values![0]!);
            case LpegCaptureKind.Function:
                return PushCallResults(state, record, (LuaFunction)node.Values![0]!);
            case LpegCaptureKind.Fold:
                PushFold(state, record, (LuaFunction)node.Values![0]!);
                return 1;
            default:
                throw new InvalidOperationException($"unknown capture {node.Capture}");
        }
    }

    private void PushTable(LuaState state, CaptureRecord record)
    {
        state.NewTable();
        int table = state.Top;
        if (record.Inner == null) return;
        long next = 1;
        foreach (CaptureRecord inner in record.Inner)
        {
            if (inner.Node.Capture == LpegCaptureKind.Group && inner.Node.Values!.Length > 0)
            {
                int pushed = PushNested(state, inner);
                if (pushed == 0) continue;
                state.Pop(pushed - 1);
                object name = inner.Node.Values[0]!;
                if (name is string key) state.RawSetField(table, key);
                else state.RawSetInteger(table, (long)name);
                continue;
            }
            int count = PushCapture(state, inner);
            for (int j = count; j >= 1; j--) state.RawSetInteger(table, next + j - 1);
            next += count;
        }
    }

    private void PushSubstitution(LuaState state, CaptureRecord record)
    {
        var text = new List<byte>(record.End - record.Start);
        int last = record.Start;
        if (record.Inner != null)
        {
            foreach (CaptureRecord inner in record.Inner)
            {
                text.AddRange(_subject.AsSpan(last, inner.Start - last));
                int count = PushCapture(state, inner);
                if (count == 0 || state.TypeOf(-count) is LuaType.Nil or LuaType.Boolean && !state.ToBoolean(-count))
                {
                    text.AddRange(_subject.AsSpan(inner.Start, inner.End - inner.Start));
                }
                else
                {
                    text.AddRange(ValueBytes(state, -count, "replacement"));
                }
                if (count > 0) state.Pop(count);
                last = inner.End;
            }
        }
        text.AddRange(_subject.AsSpan(last, record.End - last));
        state.PushBytes(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(text));
    }

    private void PushFormat(LuaState state, CaptureRecord record, string format)
    {
        int count = PushNested(state, record);
        int first = state.Top - count + 1;
        var text = new List<byte>();
        byte[] formatBytes = Encoding.UTF8.GetBytes(format);
        for (int i = 0; i < formatBytes.Length; i++)
        {
            byte b = formatBytes[i];
            if (b != (byte)'%' || i + 1 >= formatBytes.Length)
            {
                text.Add(b);
                continue;
            }
            byte next = formatBytes[++i];
            if (next < (byte)'0' || next > (byte)'9')
            {
                text.Add(next);
                continue;
            }
            int index = next - '0';
            if (index == 0) text.AddRange(_subject.AsSpan(record.Start, record.End - record.Start));
            else if (index <= count) text.AddRange(ValueBytes(state, first + index - 1, "capture"));
            else throw new InvalidOperationException($"invalid capture index (%{index} in replacement string)");
        }
        state.Pop(count);
        state.PushBytes(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(text));
    }

    private int PushIndexed(LuaState state, CaptureRecord record, int index)
    {
        int count = PushNested(state, record);
        int first = state.Top - count + 1;
        if (index == 0)
        {
            state.Pop(count);
            return 0;
        }
        if (index > count) throw new InvalidOperationException($"no capture '{index}'");
        state.PushValue(first + index - 1);
        state.Insert(first);
        state.SetTop(first);
        return 1;
    }

    private int PushQuery(LuaState state, CaptureRecord record, LuaTable table)
    {
        int count = PushNested(state, record);
        if (count == 0) return 0;
        state.Pop(count - 1);
        state.PushObject(table);
        state.Insert(-2);
        state.RawGet(-2);
        state.Remove(-2);
        if (state.TypeOf(-1) != LuaType.Nil) return 1;
        state.Pop(1);
        return 0;
    }

    private int PushCallResults(LuaState state, CaptureRecord record, LuaFunction function)
    {
        int baseTop = state.Top;
        state.PushObject(function);
        int count = PushNested(state, record);
        string? error = state.ProtectedCall(count, -1);
        if (error != null) throw new InvalidOperationException(error);
        return state.Top - baseTop;
    }

    private void PushFold(LuaState state, CaptureRecord record, LuaFunction function)
    {
        if (record.Inner == null || PushCapture(state, record.Inner[0]) is var first && first == 0)
        {
            throw new InvalidOperationException("no initial value for fold capture");
        }
        state.Pop(first - 1); // the accumulator is the first capture's first value
        for (int i = 1; i < record.Inner.Count; i++)
        {
            state.PushObject(function);
            state.Insert(-2);
            int count = PushCapture(state, record.Inner[i]);
            string? error = state.ProtectedCall(1 + count, 1);
            if (error != null) throw new InvalidOperationException(error);
        }
    }

    private static byte[] ValueBytes(LuaState state, int index, string what)
    {
        switch (state.TypeOf(index))
        {
            case LuaType.String:
                return state.ToBytes(index).ToArray();
            case LuaType.Number:
                state.PushValue(index);
                string text = state.IsInteger(-1) && state.TryGetInteger(-1, out long integer)
                    ? integer.ToString(System.Globalization.CultureInfo.InvariantCulture)
                    : (state.TryGetNumber(-1, out double number) ? number : 0).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
                state.Pop(1);
                return Encoding.UTF8.GetBytes(text);
            default:
                throw new InvalidOperationException($"invalid {what} value (a {state.TypeName(index)})");
        }
    }

    /// <summary>A capture made on the successful path: its node, the matched range and the captures inside it.</summary>
    private sealed record CaptureRecord(LpegPattern Node, int Start, int End, List<CaptureRecord>? Inner);
}
