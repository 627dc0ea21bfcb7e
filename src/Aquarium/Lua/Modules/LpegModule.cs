using System.Text;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>The "lpeg" module: parsing expression grammars with captures, as scripts written for the usual PEG library use them.</summary>
/// <remarks>
/// <para>Patterns: <c>P(v)</c> (a string literally, n ≥ 0 for n bytes, -n for "fewer than n bytes left",
/// true/false, a table as a grammar whose [1] names the first rule), <c>S(set)</c>, <c>R("az", ...)</c>,
/// <c>V(rule)</c>, and the operators <c>p1 * p2</c> (sequence), <c>p1 + p2</c> (ordered choice), <c>p1 - p2</c>
/// (p1 where p2 does not match), <c>p ^ n</c> (at least n; -n: at most n), <c>#p</c> (and), <c>-p</c> (not).
/// Captures: <c>C</c>, <c>Cc</c>, <c>Ct</c>, <c>Cs</c>, <c>Cp</c>, <c>Cg</c> (named groups fill table captures),
/// <c>Cf</c>, <c>Cmt</c>, and <c>p / string</c>, <c>p / number</c>, <c>p / table</c>, <c>p / function</c>; <c>locale()</c>
/// gives the C locale's character classes.
/// <c>match(p, subject [, init])</c> (also <c>p:match</c>) returns the captures' values, or the position
/// after the match when there are none, or nil. Subjects are bytes: positions count bytes, not characters.</para>
/// <para>Not offered: function patterns (P(f)), back captures (Cb), argument captures (Carg) and
/// look-behind (B).</para>
/// </remarks>
public static class LpegModule
{
    /// <summary>The name scripts require.</summary>
    public const string Name = "lpeg";

    /// <summary>Pushes the module table; the opener for package.preload.</summary>
    public static int Open(LuaState state)
    {
        LuaEnv env = state.Env;
        Type pattern = typeof(LpegPattern);
        env.SetMetamethod(pattern, "__add", s => Push(s, LpegPattern.Choice(ToPattern(s, 1), ToPattern(s, 2))));
        env.SetMetamethod(pattern, "__mul", s => Push(s, LpegPattern.Sequence(ToPattern(s, 1), ToPattern(s, 2))));
        env.SetMetamethod(pattern, "__sub", s => Push(s, LpegPattern.Sequence(LpegPattern.Not(ToPattern(s, 2)), ToPattern(s, 1))));
        env.SetMetamethod(pattern, "__pow", Repeat);
        env.SetMetamethod(pattern, "__div", Transform);
        env.SetMetamethod(pattern, "__len", s => Push(s, new LpegPattern { Kind = LpegNodeKind.And, Left = ToPattern(s, 1) }));
        env.SetMetamethod(pattern, "__unm", s => Push(s, LpegPattern.Not(ToPattern(s, 1))));
        env.SetMethod(pattern, "match", Match);

        state.NewTable(0, 16);
        Set(state, "P", s => Push(s, ToPattern(s, 1)));
        Set(state, "S", MakeSet);
        Set(state, "R", MakeRange);
        Set(state, "V", s => Push(s, new LpegPattern { Kind = LpegNodeKind.RuleCall, RuleName = RuleKey(s, 1) }));
        Set(state, "C", s => Push(s, LpegPattern.Captured(LpegCaptureKind.Simple, ToPattern(s, 1))));
        Set(state, "Cc", Constant);
        Set(state, "Ct", s => Push(s, LpegPattern.Captured(LpegCaptureKind.Table, ToPattern(s, 1))));
        Set(state, "Cs", s => Push(s, LpegPattern.Captured(LpegCaptureKind.Substitution, ToPattern(s, 1))));
        Set(state, "Cp", s => Push(s, LpegPattern.Captured(LpegCaptureKind.Position, LpegPattern.MatchTrue)));
        Set(state, "Cg", Group);
        Set(state, "Cf", s =>
        {
            LpegPattern inner = ToPattern(s, 1);
            if (s.TypeOf(2) != LuaType.Function) throw new ArgumentException($"bad argument #2 to 'Cf' (function expected, got {s.TypeName(2)})");
            return Push(s, LpegPattern.Captured(LpegCaptureKind.Fold, inner, s.ToObject(2)));
        });
        Set(state, "locale", Locale);
        Set(state, "Cmt", s =>
        {
            LpegPattern inner = ToPattern(s, 1);
            if (s.TypeOf(2) != LuaType.Function) throw new ArgumentException($"bad argument #2 to 'Cmt' (function expected, got {s.TypeName(2)})");
            return Push(s, LpegPattern.Captured(LpegCaptureKind.MatchTime, inner, s.ToObject(2)));
        });
        Set(state, "match", Match);
        Set(state, "type", s =>
        {
            if (s.ToObject(1) is LpegPattern) s.PushString("pattern");
            else s.PushNil();
            return 1;
        });
        state.PushString("1.1-aquarium");
        state.RawSetField(-2, "version");
        return 1;
    }

    private static void Set(LuaState state, string name, LuaCallback function)
    {
        state.PushFunction(function);
        state.RawSetField(-2, name);
    }

    private static int Push(LuaState state, LpegPattern pattern)
    {
        state.PushObject(pattern);
        return 1;
    }

    /// <summary>Any value a pattern can be made of, as a pattern.</summary>
    private static LpegPattern ToPattern(LuaState state, int index)
    {
        switch (state.TypeOf(index))
        {
            case LuaType.UserData when state.ToObject(index) is LpegPattern pattern:
                return pattern;
            case LuaType.String:
                return new LpegPattern { Kind = LpegNodeKind.Literal, Literal = state.ToBytes(index).ToArray() };
            case LuaType.Number:
                long n = state.TryGetInteger(index, out long count)
                    ? count
                    : throw new ArgumentException("bad argument to 'P' (a pattern count must be an integer)");
                return n >= 0 ? LpegPattern.Any(checked((int)n)) : LpegPattern.Not(LpegPattern.Any(checked((int)-n)));
            case LuaType.Boolean:
                return state.ToBoolean(index) ? LpegPattern.MatchTrue : LpegPattern.MatchFalse;
            case LuaType.Table:
                return MakeGrammar(state, index);
            default:
                throw new ArgumentException($"bad argument #{index} (pattern expected, got {state.TypeName(index)})");
        }
    }

    private static object RuleKey(LuaState state, int index)
    {
        if (state.TypeOf(index) == LuaType.String) return state.ToStringValue(index)!;
        if (state.TypeOf(index) == LuaType.Number && state.TryGetInteger(index, out long number)) return number;
        throw new ArgumentException($"bad argument #{index} (rule name expected, got {state.TypeName(index)})");
    }

    private static LpegPattern MakeGrammar(LuaState state, int index)
    {
        index = state.AbsIndex(index);
        var rules = new Dictionary<object, LpegPattern>();
        object? start = null;
        state.PushNil();
        while (state.Next(index))
        {
            object key = RuleKey(state, -2);
            if (key is long first && first == 1 && state.TypeOf(-1) is LuaType.String)
            {
                start = state.ToStringValue(-1);
            }
            else
            {
                rules[key] = ToPattern(state, state.Top);
            }
            state.Pop(1);
        }
        start ??= 1L;
        if (!rules.ContainsKey(start)) throw new ArgumentException($"rule '{start}' is not defined in the grammar");
        return new LpegPattern { Kind = LpegNodeKind.Grammar, Rules = rules, Start = start };
    }

    private static int MakeSet(LuaState state)
    {
        var set = new bool[256];
        foreach (byte b in ArgumentBytes(state, 1, "S")) set[b] = true;
        return Push(state, new LpegPattern { Kind = LpegNodeKind.Set, Set = set });
    }

    private static int MakeRange(LuaState state)
    {
        var set = new bool[256];
        for (int i = 1; i <= state.Top; i++)
        {
            ReadOnlySpan<byte> range = ArgumentBytes(state, i, "R");
            if (range.Length != 2) throw new ArgumentException($"bad argument #{i} to 'R' (range must have two characters)");
            for (int b = range[0]; b <= range[1]; b++) set[b] = true;
        }
        return Push(state, new LpegPattern { Kind = LpegNodeKind.Set, Set = set });
    }

    private static ReadOnlySpan<byte> ArgumentBytes(LuaState state, int index, string function)
    {
        if (state.TypeOf(index) != LuaType.String) throw new ArgumentException($"bad argument #{index} to '{function}' (string expected, got {state.TypeName(index)})");
        return state.ToBytes(index);
    }

    /// <summary>locale([t]): the character classes of the C locale as set patterns, in t or a new table.</summary>
    private static int Locale(LuaState state)
    {
        if (state.TypeOf(1) != LuaType.Table)
        {
            state.SetTop(0);
            state.NewTable(0, 11);
        }
        state.SetTop(1);
        AddClass(state, "alnum", char.IsAsciiLetterOrDigit);
        AddClass(state, "alpha", char.IsAsciiLetter);
        AddClass(state, "cntrl", char.IsControl);
        AddClass(state, "digit", char.IsAsciiDigit);
        AddClass(state, "graph", c => c > ' ' && c < 127);
        AddClass(state, "lower", char.IsAsciiLetterLower);
        AddClass(state, "print", c => c >= ' ' && c < 127);
        AddClass(state, "punct", c => c > ' ' && c < 127 && !char.IsAsciiLetterOrDigit(c));
        AddClass(state, "space", c => c == ' ' || (c >= '\t' && c <= '\r'));
        AddClass(state, "upper", char.IsAsciiLetterUpper);
        AddClass(state, "xdigit", char.IsAsciiHexDigit);
        return 1;
    }

    private static void AddClass(LuaState state, string name, Func<char, bool> member)
    {
        var set = new bool[256];
        for (int b = 0; b < 128; b++) set[b] = member((char)b);
        state.PushObject(new LpegPattern { Kind = LpegNodeKind.Set, Set = set });
        state.RawSetField(1, name);
    }

    private static int Constant(LuaState state)
    {
        var values = new object?[state.Top];
        for (int i = 0; i < values.Length; i++) values[i] = state.ToObject(i + 1);
        return Push(state, LpegPattern.Captured(LpegCaptureKind.Constant, LpegPattern.MatchTrue, values));
    }

    private static int Group(LuaState state)
    {
        LpegPattern inner = ToPattern(state, 1);
        object?[] name = state.IsNoneOrNil(2) ? [] : [RuleKey(state, 2)];
        return Push(state, LpegPattern.Captured(LpegCaptureKind.Group, inner, name));
    }

    private static int Repeat(LuaState state)
    {
        LpegPattern inner = ToPattern(state, 1);
        if (!state.TryGetInteger(2, out long n)) throw new ArgumentException("bad argument #2 to '^' (integer expected)");
        return Push(state, n >= 0
            ? new LpegPattern { Kind = LpegNodeKind.RepeatAtLeast, Left = inner, Count = checked((int)n) }
            : new LpegPattern { Kind = LpegNodeKind.RepeatAtMost, Left = inner, Count = checked((int)-n) });
    }

    private static int Transform(LuaState state)
    {
        LpegPattern inner = ToPattern(state, 1);
        switch (state.TypeOf(2))
        {
            case LuaType.String:
                return Push(state, LpegPattern.Captured(LpegCaptureKind.Format, inner, state.ToStringValue(2)));
            case LuaType.Number when state.TryGetInteger(2, out long index):
                return Push(state, LpegPattern.Captured(LpegCaptureKind.Index, inner, checked((int)index)));
            case LuaType.Table:
                return Push(state, LpegPattern.Captured(LpegCaptureKind.Query, inner, state.ToObject(2)));
            case LuaType.Function:
                return Push(state, LpegPattern.Captured(LpegCaptureKind.Function, inner, state.ToObject(2)));
            default:
                throw new ArgumentException($"bad argument #2 to '/' (string, number, table or function expected, got {state.TypeName(2)})");
        }
    }

    private static int Match(LuaState state)
    {
        LpegPattern pattern = ToPattern(state, 1);
        if (state.TypeOf(2) != LuaType.String && state.TypeOf(2) != LuaType.Number)
        {
            throw new ArgumentException($"bad argument #2 to 'match' (string expected, got {state.TypeName(2)})");
        }
        byte[] subject = state.TypeOf(2) == LuaType.String
            ? state.ToBytes(2).ToArray()
            : Encoding.UTF8.GetBytes(state.ToObject(2, typeof(string)) as string ?? "");
        long init = 1;
        if (!state.IsNoneOrNil(3) && !state.TryGetInteger(3, out init)) throw new ArgumentException("bad argument #3 to 'match' (integer expected)");
        if (init < 0) init = Math.Max(subject.Length + init + 1, 1);
        int start = (int)Math.Clamp(init - 1, 0, subject.Length);
        var matcher = new LpegMatcher(state, subject);
        int end = matcher.Match(pattern, start);
        if (end < 0)
        {
            state.PushNil();
            return 1;
        }
        return matcher.PushResults(state, end);
    }
}
