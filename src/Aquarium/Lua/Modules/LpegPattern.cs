using System.Runtime.CompilerServices;

namespace QXFramework.LuaBridge.Modules;

/// <summary>One node of a pattern tree; patterns are immutable and share the nodes they are built from.</summary>
/// <remarks>
/// The factories simplify as they build (a choice of two sets is their union, a sequence with <c>True</c> is the
/// other side). A node that holds a rule reference not yet bound by a grammar is open (<see cref="IsOpen"/>);
/// a fixed grammar is closed. The matcher runs the <see cref="Program"/> compiled on first use.
/// </remarks>
internal sealed class LpegPattern
{
    private LpegProgram? _program;

    public LpegNodeKind Kind { get; private init; }
    public LpegPattern? Left { get; private init; }
    public LpegPattern? Right { get; private init; }

    /// <summary>The byte count of Any and Behind, the repetition count, the index of p / n and Carg(n).</summary>
    public int Count { get; private init; }

    /// <summary>The bytes of a literal, or the format string of p / "format".</summary>
    public byte[]? Literal { get; private init; }
    public LpegCharSet Set { get; private init; }
    public LpegCaptureKind Capture { get; private init; }

    /// <summary>A capture's function, table, format string or group name; the rule name of a reference.</summary>
    public LpegValue? Value { get; private init; }

    /// <summary>The values of Cc.</summary>
    public LpegValue[]? Values { get; private init; }

    /// <summary>A grammar's rules and their names, the initial rule first.</summary>
    public LpegGrammar? Grammar { get; private init; }

    /// <summary>True when the tree holds a rule reference that no grammar has bound yet.</summary>
    public bool IsOpen { get; private init; }

    /// <summary>True when the pattern can never fail (an unbound reference counts as one that may), known as it is built.</summary>
    public bool NeverFails { get; private init; }

    /// <summary>The program the matcher runs, compiled on first use.</summary>
    public LpegProgram Program => _program ??= LpegCompiler.Compile(this);

    public static readonly LpegPattern MatchTrue = new() { Kind = LpegNodeKind.True, NeverFails = true };
    public static readonly LpegPattern MatchFalse = new() { Kind = LpegNodeKind.False };

    public static LpegPattern Any(int count) => count == 0 ? MatchTrue : new LpegPattern { Kind = LpegNodeKind.Any, Count = count };

    public static LpegPattern FromBytes(ReadOnlySpan<byte> bytes) => bytes.Length switch
    {
        0 => MatchTrue,
        1 => FromSet(LpegCharSet.Single(bytes[0])),
        _ => new LpegPattern { Kind = LpegNodeKind.Literal, Literal = bytes.ToArray() },
    };

    public static LpegPattern FromSet(LpegCharSet set) => new() { Kind = LpegNodeKind.Set, Set = set };

    public static LpegPattern Sequence(LpegPattern left, LpegPattern right)
    {
        if (left.Kind == LpegNodeKind.True) return right;
        if (right.Kind == LpegNodeKind.True || left.Kind == LpegNodeKind.False) return left;
        return new LpegPattern
        {
            Kind = LpegNodeKind.Sequence, Left = left, Right = right, IsOpen = left.IsOpen || right.IsOpen,
            NeverFails = left.NeverFails && right.NeverFails,
        };
    }

    public static LpegPattern Choice(LpegPattern left, LpegPattern right)
    {
        if (TryGetCharSet(left, out LpegCharSet a) && TryGetCharSet(right, out LpegCharSet b)) return FromSet(a.Union(b));
        if (left.Kind == LpegNodeKind.False) return right;
        // The right side of a choice whose left side never fails is never tried.
        if (right.Kind == LpegNodeKind.False || left.NeverFails) return left;
        return new LpegPattern { Kind = LpegNodeKind.Choice, Left = left, Right = right, IsOpen = left.IsOpen || right.IsOpen, NeverFails = right.NeverFails };
    }

    /// <summary>left - right: right must not match here, then left.</summary>
    public static LpegPattern Difference(LpegPattern left, LpegPattern right)
    {
        if (TryGetCharSet(left, out LpegCharSet a) && TryGetCharSet(right, out LpegCharSet b)) return FromSet(a.Except(b));
        return Sequence(Not(right), left);
    }

    /// <summary>The bytes a one-byte pattern (a set, or any single byte) matches.</summary>
    public static bool TryGetCharSet(LpegPattern p, out LpegCharSet set)
    {
        set = p.Kind == LpegNodeKind.Set ? p.Set : LpegCharSet.Full;
        return p.Kind == LpegNodeKind.Set || (p.Kind == LpegNodeKind.Any && p.Count == 1);
    }

    public static LpegPattern Not(LpegPattern inner) => Wrap(LpegNodeKind.Not, inner);

    public static LpegPattern And(LpegPattern inner) => new() { Kind = LpegNodeKind.And, Left = inner, IsOpen = inner.IsOpen, NeverFails = inner.NeverFails };

    public static LpegPattern Behind(LpegPattern inner, int length) => new() { Kind = LpegNodeKind.Behind, Left = inner, Count = length, IsOpen = inner.IsOpen };

    public static LpegPattern Repeat(LpegPattern inner, int count) => count >= 0
        ? new LpegPattern { Kind = LpegNodeKind.RepeatAtLeast, Left = inner, Count = count, IsOpen = inner.IsOpen, NeverFails = count == 0 || inner.NeverFails }
        : new LpegPattern { Kind = LpegNodeKind.RepeatAtMost, Left = inner, Count = -count, IsOpen = inner.IsOpen, NeverFails = true };

    public static LpegPattern RuleCall(LpegValue name) => new() { Kind = LpegNodeKind.RuleCall, Value = name, IsOpen = true };

    public static LpegPattern FromGrammar(LpegGrammar grammar)
    {
        var pattern = new LpegPattern { Kind = LpegNodeKind.Grammar, Grammar = grammar };
        return new LpegPattern { Kind = LpegNodeKind.Grammar, Grammar = grammar, NeverFails = LpegAnalysis.IsNoFail(pattern, null) };
    }

    /// <summary>A capture of <paramref name="kind"/> around <paramref name="inner"/>.</summary>
    public static LpegPattern Captured(LpegCaptureKind kind, LpegPattern inner, LpegValue? value = null, int count = 0,
        LpegValue[]? values = null, byte[]? format = null) =>
        new()
        {
            Kind = LpegNodeKind.Capture, Capture = kind, Left = inner, Value = value, Count = count, Values = values, Literal = format,
            IsOpen = inner.IsOpen, NeverFails = kind != LpegCaptureKind.MatchTime && inner.NeverFails,
        };

    private static LpegPattern Wrap(LpegNodeKind kind, LpegPattern inner) => new() { Kind = kind, Left = inner, IsOpen = inner.IsOpen };

    /// <summary>Throws a Lua-facing error when the .NET stack runs low, so a deeply nested tree fails instead of crashing.</summary>
    public static void EnsureStack()
    {
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack()) throw new InvalidOperationException("pattern too complex (nested too deeply)");
    }

    /// <inheritdoc />
    public override string ToString() => $"lpeg-pattern: 0x{RuntimeHelpers.GetHashCode(this):x8}";
}
