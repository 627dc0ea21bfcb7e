namespace QXFramework.LuaBridge.Modules;

/// <summary>The kinds of node a pattern tree is built from.</summary>
internal enum LpegNodeKind
{
    /// <summary>Matches exactly <c>Count</c> bytes (at least one).</summary>
    Any,
    /// <summary>Always matches, consuming nothing.</summary>
    True,
    /// <summary>Never matches.</summary>
    False,
    /// <summary>Matches the bytes of <c>Literal</c> (two or more).</summary>
    Literal,
    /// <summary>Matches one byte that is in <c>Set</c>.</summary>
    Set,
    /// <summary><c>Left</c> then <c>Right</c>.</summary>
    Sequence,
    /// <summary><c>Left</c>, or else <c>Right</c> from the same position.</summary>
    Choice,
    /// <summary><c>Left</c> at least <c>Count</c> times, as many as possible (p^n).</summary>
    RepeatAtLeast,
    /// <summary><c>Left</c> at most <c>Count</c> times, as many as possible (p^-n).</summary>
    RepeatAtMost,
    /// <summary>Succeeds when <c>Left</c> matches here, consuming nothing (#p).</summary>
    And,
    /// <summary>Succeeds when <c>Left</c> does not match here, consuming nothing (-p).</summary>
    Not,
    /// <summary>Succeeds when <c>Left</c>, of fixed length <c>Count</c>, matches just before here (B(p)).</summary>
    Behind,
    /// <summary>A capture of kind <c>Capture</c> around <c>Left</c>.</summary>
    Capture,
    /// <summary>A fixed grammar: its rules, the initial one first.</summary>
    Grammar,
    /// <summary>An open reference to the rule named <c>Value</c> of the enclosing grammar (V).</summary>
    RuleCall,
}
