namespace QXFramework.LuaBridge.Modules;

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
