namespace QXFramework.LuaBridge.Modules;

/// <summary>The instructions of the parsing machine.</summary>
internal enum LpegOpCode : byte
{
    /// <summary>Consume <c>Arg</c> bytes, or fail.</summary>
    Any,
    /// <summary>Consume the byte <c>Arg</c>, or fail.</summary>
    Char,
    /// <summary>Consume a byte of the set at <c>Arg</c>, or fail.</summary>
    Set,
    /// <summary>Consume the bytes of literal <c>Arg</c>, or fail.</summary>
    Literal,
    /// <summary>Consume bytes of the set at <c>Arg</c> while there are any.</summary>
    Span,
    /// <summary>Jump to <c>Target</c> unless <c>Arg</c> bytes remain; consumes nothing.</summary>
    TestAny,
    /// <summary>Jump to <c>Target</c> unless the next byte is <c>Arg</c>; consumes nothing.</summary>
    TestChar,
    /// <summary>Jump to <c>Target</c> unless the next byte is in the set at <c>Arg</c>; consumes nothing.</summary>
    TestSet,
    /// <summary>Step back <c>Arg</c> bytes, or fail.</summary>
    Behind,
    /// <summary>Push a backtrack entry that resumes at <c>Target</c> here.</summary>
    Choice,
    /// <summary>Drop the top backtrack entry and jump to <c>Target</c>.</summary>
    Commit,
    /// <summary>Move the top backtrack entry to the current state and jump to <c>Target</c> (loops).</summary>
    PartialCommit,
    /// <summary>Drop the top backtrack entry, restoring its position and captures, and jump to <c>Target</c> (and-predicate).</summary>
    BackCommit,
    /// <summary>Jump to <c>Target</c>.</summary>
    Jump,
    /// <summary>Push a return entry and jump to the rule at <c>Target</c>.</summary>
    Call,
    /// <summary>Pop the return entry and go back after its call.</summary>
    Return,
    /// <summary>Fail: resume at the latest backtrack entry.</summary>
    Fail,
    /// <summary>Drop the top entry, then fail (not-predicate).</summary>
    FailTwice,
    /// <summary>The match succeeded.</summary>
    End,
    /// <summary>Open a capture of kind <c>Capture</c> for node <c>Data</c> here.</summary>
    OpenCapture,
    /// <summary>Close the innermost open capture here.</summary>
    CloseCapture,
    /// <summary>A whole capture of the <c>Arg</c> bytes just consumed.</summary>
    FullCapture,
    /// <summary>Close a match-time capture: run its function now.</summary>
    CloseMatchTime,
}

/// <summary>One instruction: the operation, its operand, a jump target and the capture node it is about.</summary>
internal struct LpegInstruction
{
    public LpegOpCode Op;
    public LpegCaptureKind Capture;
    public int Arg;
    public int Target;
    public int Data;
}

/// <summary>A compiled pattern: the instructions and the tables they index.</summary>
internal sealed class LpegProgram(LpegInstruction[] code, ulong[] sets, byte[][] literals, LpegPattern[] captures)
{
    public LpegInstruction[] Code { get; } = code;

    /// <summary>The byte sets, four words each; a set instruction's <c>Arg</c> is the offset of its first word.</summary>
    public ulong[] Sets { get; } = sets;

    public byte[][] Literals { get; } = literals;

    /// <summary>The capture nodes that capture instructions name by <c>Data</c>.</summary>
    public LpegPattern[] Captures { get; } = captures;
}
