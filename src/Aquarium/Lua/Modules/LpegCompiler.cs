namespace QXFramework.LuaBridge.Modules;

/// <summary>Turns a pattern tree into a program of the parsing machine.</summary>
/// <remarks>
/// The usual translation of parsing expressions into backtracking instructions, with three savings that
/// keep the backtrack stack small: an alternative that can fail only on its first byte is guarded by a
/// test of that byte instead of a backtrack entry; a loop over a byte set becomes a span; and a rule call
/// right before a return becomes a jump (tail call), so a rule that ends in itself runs in constant stack.
/// A grammar's rules are laid out after a call of its initial rule, once for each place the grammar is used.
/// <para>The first two savings also use the follow set of a piece, the bytes that can come right after it:
/// when an alternative (or a loop's body) cannot start with a byte that could follow it, a failure inside it
/// dooms what comes after as well, so no backtrack entry is needed to try the rest.</para>
/// </remarks>
internal sealed class LpegCompiler
{
    /// <summary>The largest program we make; past it the pattern is reported as too big instead of eating memory.</summary>
    private const int MaxInstructions = 1 << 22;

    private readonly List<LpegInstruction> _code = [];
    private readonly List<ulong> _sets = [];
    private readonly Dictionary<LpegCharSet, int> _setOffsets = [];
    private readonly List<byte[]> _literals = [];
    private readonly List<LpegPattern> _captures = [];
    private readonly Dictionary<LpegPattern, int> _captureIndex = new(ReferenceEqualityComparer.Instance);

    /// <summary>Compiles <paramref name="pattern"/>; throws when it reaches a rule reference that no grammar binds.</summary>
    public static LpegProgram Compile(LpegPattern pattern)
    {
        var compiler = new LpegCompiler();
        compiler.Emit(pattern, null, LpegCharSet.Full);
        compiler.Add(LpegOpCode.End);
        compiler.Optimize();
        return new LpegProgram([.. compiler._code], [.. compiler._sets], [.. compiler._literals], [.. compiler._captures]);
    }

    /// <summary>The rule entry points of the grammar being laid out, and the calls still to point at them.</summary>
    private sealed class GrammarFrame(LpegGrammar grammar)
    {
        public LpegGrammar Grammar { get; } = grammar;
        public int[] RuleStart { get; } = new int[grammar.Rules.Length];
        public List<(int Instruction, int Rule)> Calls { get; } = [];
    }

    /// <param name="follow">The bytes that may come right after <paramref name="p"/> (all of them when unknown).</param>
    private void Emit(LpegPattern p, GrammarFrame? frame, LpegCharSet follow)
    {
        LpegPattern.EnsureStack();
        LpegGrammar? scope = frame?.Grammar;
        switch (p.Kind)
        {
            case LpegNodeKind.Any:
                Add(LpegOpCode.Any, p.Count);
                break;
            case LpegNodeKind.True:
                break;
            case LpegNodeKind.False:
                Add(LpegOpCode.Fail);
                break;
            case LpegNodeKind.Literal:
                _literals.Add(p.Literal!);
                Add(LpegOpCode.Literal, _literals.Count - 1);
                break;
            case LpegNodeKind.Set:
                EmitSet(p.Set);
                break;
            case LpegNodeKind.Sequence:
                EmitSequence(LpegAnalysis.Flatten(p), frame, follow);
                break;
            case LpegNodeKind.Choice:
                EmitChoice(LpegAnalysis.Flatten(p), frame, follow);
                break;
            case LpegNodeKind.RepeatAtLeast:
            {
                LpegCharSet bodyFollow = LpegAnalysis.FirstSet(p.Left!, scope, out _).Union(follow);
                for (int i = 0; i < p.Count; i++) Emit(p.Left!, frame, bodyFollow);
                EmitLoop(p.Left!, frame, follow);
                break;
            }
            case LpegNodeKind.RepeatAtMost:
                EmitOptionalRun(p.Left!, p.Count, frame, follow);
                break;
            case LpegNodeKind.And:
            {
                //   Choice L1; p; BackCommit L2; L1: Fail; L2:
                int choice = Add(LpegOpCode.Choice);
                Emit(p.Left!, frame, LpegCharSet.Full);
                int backCommit = Add(LpegOpCode.BackCommit);
                SetTarget(choice, Add(LpegOpCode.Fail));
                SetTarget(backCommit, Here);
                break;
            }
            case LpegNodeKind.Not:
                EmitNot(p.Left!, frame);
                break;
            case LpegNodeKind.Behind:
                // p has a fixed length: stepping back that far and matching p ends exactly where we were.
                Add(LpegOpCode.Behind, p.Count);
                Emit(p.Left!, frame, LpegCharSet.Full);
                break;
            case LpegNodeKind.Capture:
                EmitCapture(p, frame, follow);
                break;
            case LpegNodeKind.Grammar:
                EmitGrammar(p.Grammar!);
                break;
            case LpegNodeKind.RuleCall:
            {
                if (frame == null) throw new InvalidOperationException($"rule '{p.Value!.Description}' used outside a grammar");
                int rule = frame.Grammar.Resolve(p);
                frame!.Calls.Add((Add(LpegOpCode.Call), rule));
                break;
            }
        }
    }

    private void EmitSet(LpegCharSet set)
    {
        int count = set.Count;
        if (count == 0) Add(LpegOpCode.Fail);
        else if (count == 1) Add(LpegOpCode.Char, set.SingleByte());
        else if (set.IsFull) Add(LpegOpCode.Any, 1);
        else Add(LpegOpCode.Set, SetOffset(set));
    }

    /// <summary>A test of the first byte against <paramref name="first"/>, jumping away when it cannot start a match.</summary>
    private int EmitTest(LpegCharSet first)
    {
        int count = first.Count;
        if (first.IsFull) return Add(LpegOpCode.TestAny, 1);
        if (count == 1) return Add(LpegOpCode.TestChar, first.SingleByte());
        return Add(LpegOpCode.TestSet, SetOffset(first));
    }

    private void EmitSequence(List<LpegPattern> items, GrammarFrame? frame, LpegCharSet follow)
    {
        // Each item is followed by what the rest can start with, and by the sequence's follow where the rest may match empty.
        var follows = new LpegCharSet[items.Count];
        LpegCharSet next = follow;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            follows[i] = next;
            LpegCharSet first = LpegAnalysis.FirstSet(items[i], frame?.Grammar, out bool mayBeEmpty);
            next = mayBeEmpty ? first.Union(next) : first;
        }
        for (int i = 0; i < items.Count; i++) Emit(items[i], frame, follows[i]);
    }

    private void EmitChoice(List<LpegPattern> alternatives, GrammarFrame? frame, LpegCharSet follow)
    {
        LpegGrammar? scope = frame?.Grammar;
        // Alternatives after one that never fails are never tried, so they are not laid out at all.
        int reached = alternatives.FindIndex(alternative => LpegAnalysis.IsNoFail(alternative, scope));
        if (reached >= 0) alternatives.RemoveRange(reached + 1, alternatives.Count - reached - 1);
        // What the alternatives after each one can start with, or the choice's follow where they may match empty.
        var restFirst = new LpegCharSet[alternatives.Count];
        LpegCharSet rest = LpegCharSet.Empty;
        for (int i = alternatives.Count - 1; i >= 0; i--)
        {
            restFirst[i] = rest;
            rest = rest.Union(LpegAnalysis.NextBytes(alternatives[i], scope, follow));
        }
        var exits = new List<int>();
        for (int i = 0; i < alternatives.Count - 1; i++)
        {
            LpegPattern alternative = alternatives[i];
            LpegCharSet first = LpegAnalysis.FirstSet(alternative, scope, out bool mayBeEmpty);
            int test = -1;
            if (!mayBeEmpty) test = EmitTest(first);
            if (test >= 0 && (!first.Overlaps(restFirst[i]) || LpegAnalysis.IsHeadFail(alternative, scope)))
            {
                //   Test first → next; p; Jump end; next:
                Emit(alternative, frame, follow);
                exits.Add(Add(LpegOpCode.Jump));
                SetTarget(test, Here);
                continue;
            }
            //   [Test first → next;] Choice next; p; Commit end; next:
            int choice = Add(LpegOpCode.Choice);
            Emit(alternative, frame, follow);
            exits.Add(Add(LpegOpCode.Commit));
            SetTarget(choice, Here);
            if (test >= 0) SetTarget(test, Here);
        }
        Emit(alternatives[^1], frame, follow);
        foreach (int exit in exits) SetTarget(exit, Here);
    }

    /// <summary>p*: as many matches of p as there are; p cannot match the empty string (checked when the loop was made).</summary>
    private void EmitLoop(LpegPattern body, GrammarFrame? frame, LpegCharSet follow)
    {
        LpegGrammar? scope = frame?.Grammar;
        if (body.Kind == LpegNodeKind.Set)
        {
            Add(LpegOpCode.Span, SetOffset(body.Set));
            return;
        }
        LpegCharSet first = LpegAnalysis.FirstSet(body, scope, out bool mayBeEmpty);
        LpegCharSet bodyFollow = first.Union(follow);
        if (!mayBeEmpty && (!first.Overlaps(follow) || LpegAnalysis.IsHeadFail(body, scope)))
        {
            //   L: Test first → E; p; Jump L; E:
            int top = Here;
            int test = EmitTest(first);
            Emit(body, frame, bodyFollow);
            SetTarget(Add(LpegOpCode.Jump), top);
            SetTarget(test, Here);
            return;
        }
        //   Choice E; L: p; PartialCommit L; E:
        int choice = Add(LpegOpCode.Choice);
        int loop = Here;
        Emit(body, frame, bodyFollow);
        SetTarget(Add(LpegOpCode.PartialCommit), loop);
        SetTarget(choice, Here);
    }

    /// <summary>p^-n: up to <paramref name="count"/> matches of p, stopping at the first that fails.</summary>
    private void EmitOptionalRun(LpegPattern body, int count, GrammarFrame? frame, LpegCharSet follow)
    {
        LpegGrammar? scope = frame?.Grammar;
        LpegCharSet first = LpegAnalysis.FirstSet(body, scope, out bool mayBeEmpty);
        LpegCharSet bodyFollow = first.Union(follow);
        var exits = new List<int>();
        if (!mayBeEmpty && (!first.Overlaps(follow) || LpegAnalysis.IsHeadFail(body, scope)))
        {
            //   (Test first → E; p) n times; E:
            for (int i = 0; i < count; i++)
            {
                exits.Add(EmitTest(first));
                Emit(body, frame, bodyFollow);
            }
        }
        else
        {
            //   Choice E; p; (PartialCommit next; next: p) n-1 times; Commit E; E:
            exits.Add(Add(LpegOpCode.Choice));
            for (int i = 0; i < count; i++)
            {
                if (i > 0)
                {
                    int partialCommit = Add(LpegOpCode.PartialCommit);
                    SetTarget(partialCommit, Here);
                }
                Emit(body, frame, bodyFollow);
            }
            exits.Add(Add(LpegOpCode.Commit));
        }
        foreach (int exit in exits) SetTarget(exit, Here);
    }

    private void EmitNot(LpegPattern inner, GrammarFrame? frame)
    {
        if (inner.Kind == LpegNodeKind.Set || (inner.Kind == LpegNodeKind.Any && inner.Count == 1))
        {
            //   Test set → L; Fail; L:
            int test = EmitTest(inner.Kind == LpegNodeKind.Set ? inner.Set : LpegCharSet.Full);
            Add(LpegOpCode.Fail);
            SetTarget(test, Here);
            return;
        }
        if (inner.Kind == LpegNodeKind.Any)
        {
            int test = Add(LpegOpCode.TestAny, inner.Count);
            Add(LpegOpCode.Fail);
            SetTarget(test, Here);
            return;
        }
        //   Choice L; p; FailTwice; L:
        int choice = Add(LpegOpCode.Choice);
        Emit(inner, frame, LpegCharSet.Full);
        Add(LpegOpCode.FailTwice);
        SetTarget(choice, Here);
    }

    private void EmitCapture(LpegPattern p, GrammarFrame? frame, LpegCharSet follow)
    {
        LpegGrammar? scope = frame?.Grammar;
        int data = CaptureIndex(p);
        switch (p.Capture)
        {
            case LpegCaptureKind.Position:
            case LpegCaptureKind.Constant:
            case LpegCaptureKind.Argument:
            case LpegCaptureKind.Back:
                AddCapture(LpegOpCode.FullCapture, p.Capture, 0, data);
                return;
            case LpegCaptureKind.MatchTime:
                // The function may move the position anywhere, so nothing is known of what follows the inner pattern.
                AddCapture(LpegOpCode.OpenCapture, p.Capture, 0, data);
                Emit(p.Left!, frame, LpegCharSet.Full);
                AddCapture(LpegOpCode.CloseMatchTime, p.Capture, 0, data);
                return;
        }
        int length = LpegAnalysis.HasCaptures(p.Left!, scope) ? -1 : LpegAnalysis.FixedLength(p.Left!, scope);
        if (length >= 0)
        {
            Emit(p.Left!, frame, follow);
            AddCapture(LpegOpCode.FullCapture, p.Capture, length, data);
            return;
        }
        AddCapture(LpegOpCode.OpenCapture, p.Capture, 0, data);
        Emit(p.Left!, frame, follow);
        AddCapture(LpegOpCode.CloseCapture, p.Capture, 0, data);
    }

    private void EmitGrammar(LpegGrammar grammar)
    {
        //   Call rule0; Jump end; rule0: ... Return; rule1: ... Return; end:
        var frame = new GrammarFrame(grammar);
        frame.Calls.Add((Add(LpegOpCode.Call), 0));
        int skip = Add(LpegOpCode.Jump);
        for (int i = 0; i < grammar.Rules.Length; i++)
        {
            frame.RuleStart[i] = Here;
            Emit(grammar.Rules[i], frame, LpegCharSet.Full);
            Add(LpegOpCode.Return);
        }
        SetTarget(skip, Here);
        foreach ((int instruction, int rule) in frame.Calls) SetTarget(instruction, frame.RuleStart[rule]);
    }

    /// <summary>Threads jumps through jumps and turns calls that are followed by a return into jumps.</summary>
    private void Optimize()
    {
        for (int i = 0; i < _code.Count; i++)
        {
            LpegInstruction instruction = _code[i];
            switch (instruction.Op)
            {
                case LpegOpCode.Jump:
                {
                    int final = FinalTarget(instruction.Target);
                    if (_code[final].Op == LpegOpCode.Return) instruction.Op = LpegOpCode.Return;
                    else instruction.Target = final;
                    break;
                }
                case LpegOpCode.Call:
                    instruction.Target = FinalTarget(instruction.Target);
                    if (_code[FinalTarget(i + 1)].Op == LpegOpCode.Return) instruction.Op = LpegOpCode.Jump;
                    break;
                case LpegOpCode.Choice:
                case LpegOpCode.Commit:
                case LpegOpCode.PartialCommit:
                case LpegOpCode.BackCommit:
                case LpegOpCode.TestAny:
                case LpegOpCode.TestChar:
                case LpegOpCode.TestSet:
                    instruction.Target = FinalTarget(instruction.Target);
                    break;
                default:
                    continue;
            }
            _code[i] = instruction;
        }
    }

    private int FinalTarget(int target)
    {
        // A chain of jumps is at most as long as the program; a cycle of jumps cannot be built from patterns.
        for (int steps = 0; _code[target].Op == LpegOpCode.Jump && steps < _code.Count; steps++) target = _code[target].Target;
        return target;
    }

    private int Here => _code.Count;

    private int Add(LpegOpCode op, int arg = 0)
    {
        if (_code.Count >= MaxInstructions) throw new InvalidOperationException("pattern too big");
        _code.Add(new LpegInstruction { Op = op, Arg = arg });
        return _code.Count - 1;
    }

    private void AddCapture(LpegOpCode op, LpegCaptureKind kind, int length, int data)
    {
        int at = Add(op, length);
        LpegInstruction instruction = _code[at];
        instruction.Capture = kind;
        instruction.Data = data;
        _code[at] = instruction;
    }

    private void SetTarget(int at, int target)
    {
        LpegInstruction instruction = _code[at];
        instruction.Target = target;
        _code[at] = instruction;
    }

    private int SetOffset(LpegCharSet set)
    {
        if (_setOffsets.TryGetValue(set, out int offset)) return offset;
        offset = _sets.Count;
        _sets.AddRange([0, 0, 0, 0]);
        set.CopyTo(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_sets).Slice(offset, 4));
        _setOffsets[set] = offset;
        return offset;
    }

    private int CaptureIndex(LpegPattern capture)
    {
        if (_captureIndex.TryGetValue(capture, out int index)) return index;
        _captures.Add(capture);
        _captureIndex[capture] = _captures.Count - 1;
        return _captures.Count - 1;
    }
}
