using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>The parsing machine: runs a compiled pattern over a subject, then turns its captures into Lua values.</summary>
/// <remarks>
/// <para>The machine is a loop over instructions with an explicit backtrack stack, so neither deep grammars
/// nor long subjects recurse in .NET. An entry of that stack is a choice (where to resume, the position, how
/// many captures to keep) or a rule's return address. The stack holds at most the limit set by
/// <c>lpeg.setmaxstack</c> (400 by default); past it the match fails with the library's "backtrack stack
/// overflow" error.</para>
/// <para>Captures are recorded in a flat list while matching (an open entry, its nested entries, a close
/// entry; or one full entry when nothing is nested) and cut back on backtracking; their values are made once
/// the match succeeded, which is when capture functions run. A match-time capture (Cmt) is the exception: its
/// function runs when its pattern has matched, on the values of its nested captures, and the values it
/// returns are kept in a Lua table of the match until the end.</para>
/// <para>The subject is the Lua string at stack index 2 of the <c>match</c> call, read in place. Main thread
/// only; one matcher serves one match at a time (a Cmt function may run another match on another matcher).</para>
/// </remarks>
internal sealed unsafe partial class LpegMatcher
{
    /// <summary>The backtrack stack limit when a script sets none.</summary>
    public const int DefaultMaxStack = 400;

    /// <summary>The most captures one match may record.</summary>
    private const int MaxCaptures = 1 << 26;

    [ThreadStatic] private static LpegMatcher? _spare;

    private BacktrackEntry[] _stack = new BacktrackEntry[32];
    private CaptureEntry[] _captures = new CaptureEntry[64];
    private int _captureCount;

    private LuaState _state;
    private LpegProgram _program = null!;
    private LpegSettings _settings = null!;
    private byte* _subject;
    private int _length;

    /// <summary>Stack index of the first extra argument of match (for Carg), and how many there are.</summary>
    private int _argumentBase, _argumentCount;

    /// <summary>Stack index of the table holding match-time values, 0 until the first is kept; and how many it holds.</summary>
    private int _valueTable, _valueCount;

    /// <summary>A backtrack entry: a choice (resume at <c>Pc</c> with this position and capture count) or a call's return address (<c>Position</c> = -1).</summary>
    private struct BacktrackEntry
    {
        public int Pc;
        public int Position;
        public int CaptureCount;
        public int ValueCount;
    }

    /// <summary>
    /// A recorded capture. <c>Length</c> is -1 for an open entry, whose <c>Link</c> is the index of its close
    /// once closed; a close entry links back to its open one. A full entry covers <c>Length</c> bytes from
    /// <c>Position</c>. A <c>Values</c> entry holds <c>Link</c> values from slot <c>Data</c> of the value table.
    /// </summary>
    private struct CaptureEntry
    {
        public int Position;
        public int Length;
        public int Data;
        public int Link;
        public LpegCaptureKind Kind;
    }

    /// <summary>Matches <paramref name="pattern"/> and pushes the results of <c>match</c>; returns how many.</summary>
    /// <param name="state">The stack of the match call: pattern, subject (a string), init, extra arguments.</param>
    /// <param name="start">The 0-based start offset, already clamped to the subject.</param>
    /// <param name="settings">The module's backtrack stack limit and helpers.</param>
    public static int Run(LuaState state, LpegPattern pattern, int start, LpegSettings settings)
    {
        LpegMatcher matcher = _spare ?? new LpegMatcher();
        _spare = null;
        try
        {
            matcher._settings = settings;
            // A limit below the default still allows the default's depth: scripts written for the library rely on that.
            return matcher.RunOwned(state, pattern.Program, start, Math.Max(settings.MaxStack, DefaultMaxStack));
        }
        finally
        {
            matcher._state = default;
            matcher._program = null!;
            matcher._settings = null!;
            matcher._subject = null;
            _spare = matcher;
        }
    }

    private int RunOwned(LuaState state, LpegProgram program, int start, int maxStack)
    {
        _state = state;
        _program = program;
        nuint length;
        _subject = LuaNative.lua_tolstring(state.Handle, 2, &length);
        _length = checked((int)length);
        int top = state.Top;
        _argumentBase = 4;
        _argumentCount = Math.Max(0, top - 3);
        _valueTable = 0;
        _valueCount = 0;
        _captureCount = 0;
        // A stack grown under a higher limit than today's would let the match run past it.
        if (_stack.Length > maxStack) _stack = new BacktrackEntry[maxStack];
        int end = Execute(start, maxStack);
        if (end < 0)
        {
            state.SetTop(top);
            state.PushNil();
            return 1;
        }
        int count = PushRange(0, _captureCount);
        if (count == 0)
        {
            state.PushInteger(end + 1);
            count = 1;
        }
        if (_valueTable != 0)
        {
            // The value table sits below the results; take it out so only the results remain above the arguments.
            state.Remove(_valueTable);
        }
        return count;
    }

    /// <summary>The machine's loop; returns the end offset of the match, or -1 when it failed.</summary>
    /// <remarks>Compiled fully optimised at once: a match is one long call, so tiered compilation would run most of it unoptimised.</remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private int Execute(int position, int maxStack)
    {
        fixed (LpegInstruction* code = _program.Code)
        fixed (ulong* sets = _program.Sets)
        {
            byte* subject = _subject;
            int length = _length;
            int pc = 0;
            int sp = 0;
            while (true)
            {
                LpegInstruction* instruction = code + pc;
                switch (instruction->Op)
                {
                    case LpegOpCode.Char:
                        if (position < length && subject[position] == instruction->Arg)
                        {
                            position++;
                            pc++;
                            continue;
                        }
                        goto Fail;
                    case LpegOpCode.Set:
                        if (position < length && InSet(sets, instruction->Arg, subject[position]))
                        {
                            position++;
                            pc++;
                            continue;
                        }
                        goto Fail;
                    case LpegOpCode.Any:
                        if (length - position >= instruction->Arg)
                        {
                            position += instruction->Arg;
                            pc++;
                            continue;
                        }
                        goto Fail;
                    case LpegOpCode.Literal:
                    {
                        byte[] literal = _program.Literals[instruction->Arg];
                        if (length - position >= literal.Length && new ReadOnlySpan<byte>(subject + position, literal.Length).SequenceEqual(literal))
                        {
                            position += literal.Length;
                            pc++;
                            continue;
                        }
                        goto Fail;
                    }
                    case LpegOpCode.Span:
                        while (position < length && InSet(sets, instruction->Arg, subject[position])) position++;
                        pc++;
                        continue;
                    case LpegOpCode.TestChar:
                        pc = position < length && subject[position] == instruction->Arg ? pc + 1 : instruction->Target;
                        continue;
                    case LpegOpCode.TestSet:
                        pc = position < length && InSet(sets, instruction->Arg, subject[position]) ? pc + 1 : instruction->Target;
                        continue;
                    case LpegOpCode.TestAny:
                        pc = length - position >= instruction->Arg ? pc + 1 : instruction->Target;
                        continue;
                    case LpegOpCode.Behind:
                        if (position >= instruction->Arg)
                        {
                            position -= instruction->Arg;
                            pc++;
                            continue;
                        }
                        goto Fail;
                    case LpegOpCode.Choice:
                        if (sp == _stack.Length) GrowStack(maxStack);
                        _stack[sp++] = new BacktrackEntry { Pc = instruction->Target, Position = position, CaptureCount = _captureCount, ValueCount = _valueCount };
                        pc++;
                        continue;
                    case LpegOpCode.Commit:
                        sp--;
                        pc = instruction->Target;
                        continue;
                    case LpegOpCode.PartialCommit:
                    {
                        ref BacktrackEntry entry = ref _stack[sp - 1];
                        entry.Position = position;
                        entry.CaptureCount = _captureCount;
                        entry.ValueCount = _valueCount;
                        pc = instruction->Target;
                        continue;
                    }
                    case LpegOpCode.BackCommit:
                    {
                        ref BacktrackEntry entry = ref _stack[--sp];
                        position = entry.Position;
                        _captureCount = entry.CaptureCount;
                        _valueCount = entry.ValueCount;
                        pc = instruction->Target;
                        continue;
                    }
                    case LpegOpCode.Jump:
                        pc = instruction->Target;
                        continue;
                    case LpegOpCode.Call:
                        if (sp == _stack.Length) GrowStack(maxStack);
                        _stack[sp++] = new BacktrackEntry { Pc = pc + 1, Position = -1 };
                        pc = instruction->Target;
                        continue;
                    case LpegOpCode.Return:
                        pc = _stack[--sp].Pc;
                        continue;
                    case LpegOpCode.Fail:
                        goto Fail;
                    case LpegOpCode.FailTwice:
                        sp--;
                        goto Fail;
                    case LpegOpCode.End:
                        return position;
                    case LpegOpCode.OpenCapture:
                        AddCapture(instruction->Capture, position, -1, instruction->Data);
                        pc++;
                        continue;
                    case LpegOpCode.FullCapture:
                        AddCapture(instruction->Capture, position - instruction->Arg, instruction->Arg, instruction->Data);
                        pc++;
                        continue;
                    case LpegOpCode.CloseCapture:
                        CloseCapture(position);
                        pc++;
                        continue;
                    case LpegOpCode.CloseMatchTime:
                    {
                        int newPosition = RunMatchTime(position);
                        if (newPosition < 0) goto Fail;
                        position = newPosition;
                        pc++;
                        continue;
                    }
                    default:
                        throw new InvalidOperationException($"unknown instruction {instruction->Op}");
                }

            Fail:
                // Unwind to the latest choice; return entries on the way are dropped with the rules they belong to.
                while (true)
                {
                    if (sp == 0) return -1;
                    ref BacktrackEntry entry = ref _stack[--sp];
                    if (entry.Position < 0) continue;
                    position = entry.Position;
                    _captureCount = entry.CaptureCount;
                    _valueCount = entry.ValueCount;
                    pc = entry.Pc;
                    break;
                }
            }
        }
    }

    private static bool InSet(ulong* sets, int offset, byte b) => (sets[offset + (b >> 6)] >> (b & 63) & 1) != 0;

    private void GrowStack(int maxStack)
    {
        if (_stack.Length >= maxStack) throw new InvalidOperationException($"backtrack stack overflow (current limit is {maxStack})");
        Array.Resize(ref _stack, (int)Math.Min((long)_stack.Length * 2, maxStack));
    }

    private void AddCapture(LpegCaptureKind kind, int position, int length, int data, int link = 0)
    {
        if (_captureCount == _captures.Length)
        {
            if (_captures.Length >= MaxCaptures) throw new InvalidOperationException("too many captures");
            Array.Resize(ref _captures, _captures.Length * 2);
        }
        _captures[_captureCount++] = new CaptureEntry { Kind = kind, Position = position, Length = length, Data = data, Link = link };
    }

    /// <summary>The open entry the next close belongs to: the latest one not closed yet, skipping closed captures whole.</summary>
    private int FindOpen(int before)
    {
        int i = before - 1;
        while (true)
        {
            ref CaptureEntry entry = ref _captures[i];
            if (entry.Kind == LpegCaptureKind.Close) i = entry.Link - 1;
            else if (entry.Length < 0) return i;
            else i--;
        }
    }

    private void CloseCapture(int position)
    {
        int open = FindOpen(_captureCount);
        ref CaptureEntry entry = ref _captures[open];
        if (open == _captureCount - 1)
        {
            // Nothing nested: one full entry says the same.
            entry.Length = position - entry.Position;
            return;
        }
        entry.Link = _captureCount;
        AddCapture(LpegCaptureKind.Close, position, 0, 0, open);
    }

    /// <summary>Runs a match-time capture's function; returns the new position, or -1 when the function made the match fail.</summary>
    private int RunMatchTime(int position)
    {
        int open = FindOpen(_captureCount);
        ref CaptureEntry entry = ref _captures[open];
        int start = entry.Position;
        LpegPattern node = _program.Captures[entry.Data];
        LuaState state = _state;
        if (_valueTable == 0)
        {
            state.NewTable();
            _valueTable = state.Top;
        }
        int top = state.Top;
        EnsureRoom(4);
        node.Value!.Push(state);
        state.PushValue(2);
        state.PushInteger(position + 1);
        int count = PushNested(open + 1, _captureCount, start, position);
        CallFunction(count + 2, -1);
        int results = state.Top - top;
        _captureCount = open;
        try
        {
            if (results == 0 || !state.ToBoolean(top + 1)) return -1;
            int newPosition = position;
            if (state.TypeOf(top + 1) != LuaType.Boolean)
            {
                if (!state.TryGetInteger(top + 1, out long returned) || returned - 1 < position || returned - 1 > _length)
                {
                    throw new InvalidOperationException("invalid position returned by match-time capture");
                }
                newPosition = (int)(returned - 1);
            }
            if (results > 1)
            {
                for (int i = 2; i <= results; i++)
                {
                    state.PushValue(top + i);
                    state.RawSetInteger(_valueTable, _valueCount + i - 1);
                }
                AddCapture(LpegCaptureKind.Values, start, newPosition - start, _valueCount + 1, results - 1);
                _valueCount += results - 1;
            }
            return newPosition;
        }
        finally
        {
            state.SetTop(top);
        }
    }

    /// <summary>Calls the function below <paramref name="argCount"/> arguments; its error ends the match, raised unchanged at the caller.</summary>
    private void CallFunction(int argCount, int resultCount) => _state.CallPassingErrors(argCount, resultCount);

    private void EnsureRoom(int slots)
    {
        if (!_state.CheckStack(slots)) throw new InvalidOperationException("stack overflow (too many captures)");
    }
}
