namespace QXFramework.LuaBridge.Modules;

/// <summary>The kinds of node a parsing-expression pattern is built from.</summary>
internal enum LpegNodeKind
{
    /// <summary>Matches exactly <c>Count</c> bytes.</summary>
    Any,
    /// <summary>Always matches, consuming nothing.</summary>
    True,
    /// <summary>Never matches.</summary>
    False,
    /// <summary>Matches the bytes of <c>Literal</c>.</summary>
    Literal,
    /// <summary>Matches one byte that is in <c>Set</c>.</summary>
    Set,
    /// <summary><c>Left</c> then <c>Right</c>.</summary>
    Sequence,
    /// <summary><c>Left</c>, or else <c>Right</c> from the same position.</summary>
    Choice,
    /// <summary><c>Left</c> at least <c>Count</c> times, as many as possible.</summary>
    RepeatAtLeast,
    /// <summary><c>Left</c> at most <c>Count</c> times.</summary>
    RepeatAtMost,
    /// <summary>Succeeds when <c>Left</c> matches here, consuming nothing (#p).</summary>
    And,
    /// <summary>Succeeds when <c>Left</c> does not match here, consuming nothing (-p).</summary>
    Not,
    /// <summary>A capture of kind <c>Capture</c> around <c>Left</c>.</summary>
    Capture,
    /// <summary>A grammar: <c>Rules</c> by name, starting at <c>Start</c>.</summary>
    Grammar,
    /// <summary>A call of the rule named <c>RuleName</c> of the enclosing grammar (V).</summary>
    RuleCall,
}

/// <summary>What a capture node produces.</summary>
internal enum LpegCaptureKind
{
    /// <summary>C(p): the matched text, then p's captures.</summary>
    Simple,
    /// <summary>Cc(values...): the given values.</summary>
    Constant,
    /// <summary>Cp(): the position, 1-based.</summary>
    Position,
    /// <summary>Ct(p): a table of p's captures (named groups as keys).</summary>
    Table,
    /// <summary>Cs(p): the matched text with each capture in it replaced by its value.</summary>
    Substitution,
    /// <summary>Cg(p [, name]): p's values as one group, named or not.</summary>
    Group,
    /// <summary>p / "format": %0 the match, %1..%9 the captures.</summary>
    Format,
    /// <summary>p / n: the n-th value of p.</summary>
    Index,
    /// <summary>p / table: table[first value].</summary>
    Query,
    /// <summary>p / function: the function's results for p's values.</summary>
    Function,
}

/// <summary>One node of a pattern tree; patterns are immutable and shared between the patterns built from them.</summary>
internal sealed class LpegPattern
{
    public LpegNodeKind Kind { get; init; }
    public LpegPattern? Left { get; init; }
    public LpegPattern? Right { get; init; }
    public int Count { get; init; }
    public byte[]? Literal { get; init; }
    public bool[]? Set { get; init; }
    public LpegCaptureKind Capture { get; init; }

    /// <summary>A capture's extra data: the Cc values, the group name, the format string, the index, the query table or function.</summary>
    public object?[]? Values { get; init; }

    public Dictionary<object, LpegPattern>? Rules { get; init; }
    public object? Start { get; init; }
    public object? RuleName { get; init; }

    public static readonly LpegPattern MatchTrue = new() { Kind = LpegNodeKind.True };
    public static readonly LpegPattern MatchFalse = new() { Kind = LpegNodeKind.False };

    public static LpegPattern Any(int count) => new() { Kind = LpegNodeKind.Any, Count = count };

    public static LpegPattern Sequence(LpegPattern left, LpegPattern right) => new() { Kind = LpegNodeKind.Sequence, Left = left, Right = right };

    public static LpegPattern Choice(LpegPattern left, LpegPattern right) => new() { Kind = LpegNodeKind.Choice, Left = left, Right = right };

    public static LpegPattern Not(LpegPattern inner) => new() { Kind = LpegNodeKind.Not, Left = inner };

    public static LpegPattern Captured(LpegCaptureKind kind, LpegPattern inner, params object?[] values) =>
        new() { Kind = LpegNodeKind.Capture, Capture = kind, Left = inner, Values = values };

    /// <inheritdoc />
    public override string ToString() => $"pattern ({Kind})";
}
