using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>The "lpeg" module: parsing-expression patterns built from Lua values, composed with operators, matched against strings.</summary>
/// <remarks>
/// <para>The whole documented interface: <c>P S R V B</c>, the captures <c>C Carg Cb Cc Cf Cg Cmt Cp Cs Ct</c> and
/// <c>p / x</c>, the operators <c>+ * - ^ # -p</c>, grammars as tables (open references fixed when the table
/// becomes a pattern; undefined rules, left recursion and loops on the empty string are errors then), and
/// <c>match</c>, <c>type</c>, <c>version</c>, <c>setmaxstack</c>, <c>locale</c>. Every module function is also a
/// method of patterns (<c>p:match(s)</c>). Results and error messages follow the library scripts are written
/// for (its 1.0 line).</para>
/// <para>Patterns are trees (<see cref="LpegPattern"/>), compiled once on their first match
/// (<see cref="LpegCompiler"/>) and run by <see cref="LpegMatcher"/>. Errors are C# exceptions that the binding
/// raises as Lua errors at the caller. Main thread only.</para>
/// </remarks>
public static class LpegModule
{
    /// <summary>The name scripts require.</summary>
    public const string Name = "lpeg";

    /// <summary>The version of the library whose interface and results this module follows.</summary>
    public const string Version = "1.0.2";

    /// <summary>The largest backtrack stack limit <c>setmaxstack</c> takes.</summary>
    private const int MaxStackLimit = int.MaxValue / 100;

    /// <summary>The largest n of <c>Carg(n)</c>.</summary>
    private const int MaxArgumentIndex = short.MaxValue;

    /// <summary>The longest pattern <c>B</c> looks behind for.</summary>
    private const int MaxBehind = byte.MaxValue;

    /// <summary>Pushes the module table; the opener for package.preload.</summary>
    public static int Open(LuaState state)
    {
        LuaEnv env = state.Env;
        var settings = new LpegSettings(state);
        Type pattern = typeof(LpegPattern);
        env.SetMetamethod(pattern, "__add", s => Push(s, LpegPattern.Choice(ToPattern(s, 1, "add"), ToPattern(s, 2, "add"))));
        env.SetMetamethod(pattern, "__mul", s => Push(s, LpegPattern.Sequence(ToPattern(s, 1, "mul"), ToPattern(s, 2, "mul"))));
        env.SetMetamethod(pattern, "__sub", s => Push(s, LpegPattern.Difference(ToPattern(s, 1, "sub"), ToPattern(s, 2, "sub"))));
        env.SetMetamethod(pattern, "__pow", Repeat);
        env.SetMetamethod(pattern, "__div", Transform);
        env.SetMetamethod(pattern, "__len", s => Push(s, LpegPattern.And(ToPattern(s, 1, "len"))));
        env.SetMetamethod(pattern, "__unm", s => Push(s, LpegPattern.Not(ToPattern(s, 1, "unm"))));

        var functions = new (string Name, LuaCallback Function)[]
        {
            ("P", MakePattern),
            ("S", MakeSet),
            ("R", MakeRange),
            ("V", MakeRuleCall),
            ("B", MakeBehind),
            ("C", s => Push(s, LpegPattern.Captured(LpegCaptureKind.Simple, ToPattern(s, 1, "C")))),
            ("Carg", MakeArgument),
            ("Cb", MakeBack),
            ("Cc", MakeConstant),
            ("Cf", s => MakeWithFunction(s, LpegCaptureKind.Fold, "Cf")),
            ("Cg", MakeGroup),
            ("Cmt", s => MakeWithFunction(s, LpegCaptureKind.MatchTime, "Cmt")),
            ("Cp", s => Push(s, LpegPattern.Captured(LpegCaptureKind.Position, LpegPattern.MatchTrue))),
            ("Cs", s => Push(s, LpegPattern.Captured(LpegCaptureKind.Substitution, ToPattern(s, 1, "Cs")))),
            ("Ct", s => Push(s, LpegPattern.Captured(LpegCaptureKind.Table, ToPattern(s, 1, "Ct")))),
            ("locale", Locale),
            ("match", s => Match(s, settings)),
            ("setmaxstack", s => SetMaxStack(s, settings)),
            ("type", s =>
            {
                if (s.ToObject(1) is LpegPattern) s.PushString("pattern");
                else s.PushNil();
                return 1;
            }),
            ("version", s =>
            {
                s.PushString(Version);
                return 1;
            }),
        };

        state.NewTable(0, functions.Length);
        foreach ((string name, LuaCallback function) in functions)
        {
            state.PushFunction(function);
            state.RawSetField(-2, name);
            env.SetMethod(pattern, name, function);
        }
        return 1;
    }

    private static int Push(LuaState state, LpegPattern pattern)
    {
        state.PushObject(pattern);
        return 1;
    }

    private static InvalidOperationException BadArgument(int index, string function, string message) =>
        new($"bad argument #{index} to '{function}' ({message})");

    /// <summary>Any value a pattern can be made of, as a pattern: a pattern, string, number, boolean, grammar table or function.</summary>
    private static LpegPattern ToPattern(LuaState state, int index, string function)
    {
        switch (state.TypeOf(index))
        {
            case LuaType.UserData when state.ToObject(index) is LpegPattern pattern:
                return pattern;
            case LuaType.String:
                return LpegPattern.FromBytes(state.ToBytes(index));
            case LuaType.Number:
            {
                // A number without an integral value counts as 0, as the library reads it.
                state.TryGetInteger(index, out long n);
                if (n > int.MaxValue || n < -int.MaxValue) throw BadArgument(index, function, "pattern count too large");
                return n >= 0 ? LpegPattern.Any((int)n) : LpegPattern.Not(LpegPattern.Any((int)-n));
            }
            case LuaType.Boolean:
                return state.ToBoolean(index) ? LpegPattern.MatchTrue : LpegPattern.MatchFalse;
            case LuaType.Table:
                return MakeGrammar(state, index, function);
            case LuaType.Function:
                return LpegPattern.Captured(LpegCaptureKind.MatchTime, LpegPattern.MatchTrue, LpegValue.From(state, index));
            default:
                throw BadArgument(index, function, $"lpeg-pattern expected, got {state.TypeName(index)}");
        }
    }

    /// <summary>P(value): unlike the functions that take a pattern, it asks for a value of any kind.</summary>
    private static int MakePattern(LuaState state)
    {
        if (state.TypeOf(1) == LuaType.None) throw BadArgument(1, "P", "value expected");
        return Push(state, ToPattern(state, 1, "P"));
    }

    /// <summary>Cf(p, f) and Cmt(p, f); the function is checked before the pattern, as the library does.</summary>
    private static int MakeWithFunction(LuaState state, LpegCaptureKind kind, string function)
    {
        LpegValue f = FunctionArgument(state, 2, function);
        return Push(state, LpegPattern.Captured(kind, ToPattern(state, 1, function), f));
    }

    private static LpegValue FunctionArgument(LuaState state, int index, string function)
    {
        if (state.TypeOf(index) != LuaType.Function) throw BadArgument(index, function, $"function expected, got {state.TypeName(index)}");
        return LpegValue.From(state, index);
    }

    /// <summary>A string argument, numbers converted as Lua converts them.</summary>
    private static byte[] StringArgument(LuaState state, int index, string function)
    {
        LuaType type = state.TypeOf(index);
        if (type == LuaType.String) return state.ToBytes(index).ToArray();
        if (type == LuaType.Number) return System.Text.Encoding.UTF8.GetBytes((string)state.ToObject(index, typeof(string))!);
        throw BadArgument(index, function, $"string expected, got {state.TypeName(index)}");
    }

    /// <summary>An integer argument: numbers with an integral value and strings holding one.</summary>
    private static long IntegerArgument(LuaState state, int index, string function)
    {
        if (state.TryGetInteger(index, out long value)) return value;
        LuaType type = state.TypeOf(index);
        bool isNumber = type == LuaType.Number || (type == LuaType.String && state.TryGetNumber(index, out _));
        throw BadArgument(index, function, isNumber ? "number has no integer representation" : $"number expected, got {state.TypeName(index)}");
    }

    /// <summary>A table turned into a grammar: entry 1 names the initial rule (or is it), every other entry is a rule.</summary>
    private static LpegPattern MakeGrammar(LuaState state, int index, string function)
    {
        index = state.AbsIndex(index);
        state.RawGetInteger(index, 1);
        bool firstIsName = state.TypeOf(-1) is LuaType.String or LuaType.Number;
        if (!firstIsName)
        {
            state.Pop(1);
            state.PushInteger(1);
        }
        LpegValue start = LpegValue.From(state, -1);
        state.RawGet(index);
        if (state.TypeOf(-1) == LuaType.Nil) throw new InvalidOperationException("grammar has no initial rule");
        if (state.ToObject(-1) is not LpegPattern startRule) throw new InvalidOperationException($"initial rule '{start.Description}' is not a pattern");
        state.Pop(1);

        var names = new List<LpegValue> { start };
        var rules = new List<LpegPattern> { startRule };
        state.PushNil();
        while (state.Next(index))
        {
            LpegValue name = LpegValue.From(state, -2);
            bool skip = name.SameAs(start) || (firstIsName && name.Identity is long key && key == 1);
            if (!skip)
            {
                if (state.ToObject(-1) is not LpegPattern rule) throw new InvalidOperationException($"rule '{name.Description}' is not a pattern");
                if (rules.Count == LpegGrammar.MaxRules) throw BadArgument(1, function, "grammar has too many rules");
                names.Add(name);
                rules.Add(rule);
            }
            state.Pop(1);
        }
        var grammar = new LpegGrammar([.. names], [.. rules]);
        grammar.Verify();
        return LpegPattern.FromGrammar(grammar);
    }

    private static int MakeSet(LuaState state)
    {
        LpegCharSet set = LpegCharSet.Empty;
        foreach (byte b in StringArgument(state, 1, "S")) set = set.Union(LpegCharSet.Single(b));
        return Push(state, LpegPattern.FromSet(set));
    }

    private static int MakeRange(LuaState state)
    {
        LpegCharSet set = LpegCharSet.Empty;
        for (int i = 1; i <= state.Top; i++)
        {
            byte[] range = StringArgument(state, i, "R");
            if (range.Length != 2) throw BadArgument(i, "R", "range must have two characters");
            set = set.Union(LpegCharSet.Range(range[0], range[1]));
        }
        return Push(state, LpegPattern.FromSet(set));
    }

    private static int MakeRuleCall(LuaState state)
    {
        if (state.TypeOf(1) == LuaType.Nil) throw BadArgument(1, "V", "non-nil value expected");
        return Push(state, LpegPattern.RuleCall(LpegValue.From(state, 1)));
    }

    private static int MakeBehind(LuaState state)
    {
        LpegPattern inner = ToPattern(state, 1, "B");
        int length = LpegAnalysis.FixedLength(inner, null);
        if (length < 0) throw BadArgument(1, "B", "pattern may not have fixed length");
        if (LpegAnalysis.HasCaptures(inner, null)) throw BadArgument(1, "B", "pattern have captures");
        if (length > MaxBehind) throw BadArgument(1, "B", "pattern too long to look behind");
        return Push(state, LpegPattern.Behind(inner, length));
    }

    private static int MakeArgument(LuaState state)
    {
        long n = IntegerArgument(state, 1, "Carg");
        if (n < 1 || n > MaxArgumentIndex) throw BadArgument(1, "Carg", "invalid argument index");
        return Push(state, LpegPattern.Captured(LpegCaptureKind.Argument, LpegPattern.MatchTrue, count: (int)n));
    }

    private static int MakeBack(LuaState state)
    {
        if (state.TypeOf(1) == LuaType.None) throw BadArgument(1, "Cb", "value expected");
        return Push(state, LpegPattern.Captured(LpegCaptureKind.Back, LpegPattern.MatchTrue, LpegValue.From(state, 1)));
    }

    private static int MakeConstant(LuaState state)
    {
        // Cc() captures nothing at all, the same as P(true).
        if (state.Top == 0) return Push(state, LpegPattern.MatchTrue);
        var values = new LpegValue[state.Top];
        for (int i = 0; i < values.Length; i++) values[i] = LpegValue.From(state, i + 1);
        return Push(state, LpegPattern.Captured(LpegCaptureKind.Constant, LpegPattern.MatchTrue, values: values));
    }

    private static int MakeGroup(LuaState state)
    {
        LpegPattern inner = ToPattern(state, 1, "Cg");
        LpegValue? name = state.IsNoneOrNil(2) ? null : LpegValue.From(state, 2);
        return Push(state, LpegPattern.Captured(LpegCaptureKind.Group, inner, name));
    }

    private static int Repeat(LuaState state)
    {
        LpegPattern inner = ToPattern(state, 1, "pow");
        long n = IntegerArgument(state, 2, "pow");
        if (n < int.MinValue + 1 || n > int.MaxValue) throw BadArgument(2, "pow", "repetition count too large");
        if (n >= 0 && LpegAnalysis.IsNullable(inner, null)) throw new InvalidOperationException("loop body may accept empty string");
        return Push(state, LpegPattern.Repeat(inner, (int)n));
    }

    private static int Transform(LuaState state)
    {
        LpegPattern inner = ToPattern(state, 1, "div");
        switch (state.TypeOf(2))
        {
            case LuaType.String:
                return Push(state, LpegPattern.Captured(LpegCaptureKind.Format, inner, format: state.ToBytes(2).ToArray()));
            case LuaType.Number:
            {
                // As for P(n), a number without an integral value counts as 0.
                state.TryGetInteger(2, out long n);
                if (n < 0 || n > int.MaxValue) throw BadArgument(1, "div", "invalid number");
                return Push(state, LpegPattern.Captured(LpegCaptureKind.Index, inner, count: (int)n));
            }
            case LuaType.Table:
                return Push(state, LpegPattern.Captured(LpegCaptureKind.Query, inner, LpegValue.From(state, 2)));
            case LuaType.Function:
                return Push(state, LpegPattern.Captured(LpegCaptureKind.Function, inner, LpegValue.From(state, 2)));
            default:
                throw BadArgument(2, "div", "invalid replacement value");
        }
    }

    /// <summary>locale([t]): the character classes of the C locale as set patterns, in t or a new table.</summary>
    private static int Locale(LuaState state)
    {
        if (state.IsNoneOrNil(1))
        {
            state.SetTop(0);
            state.NewTable(0, 11);
        }
        else if (state.TypeOf(1) != LuaType.Table)
        {
            throw BadArgument(1, "locale", $"table expected, got {state.TypeName(1)}");
        }
        state.SetTop(1);
        AddClass(state, "alnum", char.IsAsciiLetterOrDigit);
        AddClass(state, "alpha", char.IsAsciiLetter);
        AddClass(state, "cntrl", c => c < ' ' || c == 127);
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
        LpegCharSet set = LpegCharSet.Empty;
        for (int b = 0; b < 128; b++)
        {
            if (member((char)b)) set = set.Union(LpegCharSet.Single((byte)b));
        }
        state.PushObject(LpegPattern.FromSet(set));
        state.RawSetField(1, name);
    }

    private static int SetMaxStack(LuaState state, LpegSettings settings)
    {
        long limit = IntegerArgument(state, 1, "setmaxstack");
        if (limit < 1 || limit > MaxStackLimit) throw BadArgument(1, "setmaxstack", "out of range");
        settings.MaxStack = (int)limit;
        return 0;
    }

    /// <summary>match(p, subject [, init, ...]): the captured values, the position after the match when they are none, or nil.</summary>
    private static int Match(LuaState state, LpegSettings settings)
    {
        LpegPattern pattern = ToPattern(state, 1, "match");
        LuaType type = state.TypeOf(2);
        if (type == LuaType.Number)
        {
            // As the library does: the subject becomes its string form in its own slot, for Cmt functions too.
            state.PushString((string)state.ToObject(2, typeof(string))!);
            state.Insert(2);
            state.Remove(3);
        }
        else if (type != LuaType.String)
        {
            throw BadArgument(2, "match", $"string expected, got {state.TypeName(2)}");
        }
        int length = (int)state.RawLength(2);
        long init = state.IsNoneOrNil(3) ? 1 : IntegerArgument(state, 3, "match");
        // Positive init counts from 1 and stops at the end; zero and negative ones count back from the end.
        long start = init > 0 ? Math.Min(init - 1, length) : Math.Max(length + init, 0);
        return LpegMatcher.Run(state, pattern, (int)start, settings);
    }
}
