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
