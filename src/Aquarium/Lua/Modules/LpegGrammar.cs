namespace QXFramework.LuaBridge.Modules;

/// <summary>The rules of a fixed grammar, the initial rule first, with what the analyses learnt about each.</summary>
/// <remarks>
/// A grammar is closed: every rule reference in its rules names one of its rules (checked when it is fixed),
/// so the facts kept per rule hold for good. The per-rule records also guard the analyses against recursion:
/// a rule met again while its own fact is being worked out gets the cautious answer.
/// </remarks>
internal sealed class LpegGrammar
{
    /// <summary>The most rules a grammar may have, as in the library scripts are written for.</summary>
    public const int MaxRules = 250;

    private readonly Dictionary<object, int> _indexByName = [];

    public LpegGrammar(LpegValue[] names, LpegPattern[] rules)
    {
        Names = names;
        Rules = rules;
        for (int i = 0; i < names.Length; i++) _indexByName[names[i].Identity!] = i;
        BoolState = new FactState[rules.Length, (int)LpegFact.Count];
        BoolValue = new bool[rules.Length, (int)LpegFact.Count];
        LengthState = new FactState[rules.Length];
        LengthValue = new int[rules.Length];
        FirstState = new FactState[rules.Length];
        FirstSetValue = new LpegCharSet[rules.Length];
        FirstMayBeEmpty = new bool[rules.Length];
    }

    public LpegValue[] Names { get; }
    public LpegPattern[] Rules { get; }

    // What the analyses found per rule, in rule order (LpegAnalysis reads and fills these).
    public readonly FactState[,] BoolState;
    public readonly bool[,] BoolValue;
    public readonly FactState[] LengthState;
    public readonly int[] LengthValue;
    public readonly FactState[] FirstState;
    public readonly LpegCharSet[] FirstSetValue;
    public readonly bool[] FirstMayBeEmpty;

    /// <summary>The index of the rule named like <paramref name="name"/>, or -1.</summary>
    public int IndexOf(LpegValue name) => name.Identity != null && _indexByName.TryGetValue(name.Identity, out int index) ? index : -1;

    /// <summary>The index of the rule a reference names; throws when the grammar has none such.</summary>
    public int Resolve(LpegPattern call)
    {
        int index = IndexOf(call.Value!);
        return index >= 0 ? index : throw new InvalidOperationException($"rule '{call.Value!.Description}' undefined in given grammar");
    }

    /// <summary>Checks what a fixed grammar must satisfy: every reference defined, no left recursion, and no loop on an
    /// empty match in the initial rule or any rule a reference names (as in the library, a rule nothing names may hold one,
    /// while one that only an unused rule or itself names may not).</summary>
    public void Verify()
    {
        // Every reference resolved first, each rule's left to right (calls are gathered right to left, the right branch
        // first, so that long left spines are walked by the loop), so an undefined rule is reported before left recursion.
        var named = new bool[Rules.Length];
        named[0] = true;
        var calls = new List<LpegPattern>();
        foreach (LpegPattern rule in Rules)
        {
            calls.Clear();
            CollectCalls(rule, calls);
            for (int k = calls.Count - 1; k >= 0; k--) named[Resolve(calls[k])] = true;
        }
        var state = new byte[Rules.Length]; // 0 not seen, 1 on the current path, 2 done
        for (int i = 0; i < Rules.Length; i++) CheckLeftRecursion(i, state);
        for (int i = 0; i < Rules.Length; i++)
        {
            if (named[i] && HasEmptyLoop(Rules[i])) throw new InvalidOperationException($"empty loop in rule '{Names[i].Description}'");
        }
    }

    private static void CollectCalls(LpegPattern node, List<LpegPattern> calls)
    {
        LpegPattern.EnsureStack();
        while (node.IsOpen)
        {
            if (node.Kind == LpegNodeKind.RuleCall)
            {
                calls.Add(node);
                return;
            }
            if (node.Right != null) CollectCalls(node.Right, calls);
            node = node.Left!;
        }
    }

    /// <summary>Depth-first over the "calls without consuming" relation; meeting a rule on the current path is left recursion.</summary>
    private void CheckLeftRecursion(int rule, byte[] state)
    {
        if (state[rule] == 2) return;
        if (state[rule] == 1) throw new InvalidOperationException($"rule '{Names[rule].Description}' may be left recursive");
        state[rule] = 1;
        VisitLeftCalls(Rules[rule], state);
        state[rule] = 2;
    }

    /// <summary>Visits the references reachable before <paramref name="node"/> consumes input; returns whether it may match empty.</summary>
    private void VisitLeftCalls(LpegPattern node, byte[] state)
    {
        LpegPattern.EnsureStack();
        if (!node.IsOpen) return;
        switch (node.Kind)
        {
            case LpegNodeKind.RuleCall:
                CheckLeftRecursion(Resolve(node), state);
                return;
            case LpegNodeKind.Sequence:
                VisitLeftCalls(node.Left!, state);
                if (LpegAnalysis.IsNullable(node.Left!, this)) VisitLeftCalls(node.Right!, state);
                return;
            case LpegNodeKind.Choice:
                VisitLeftCalls(node.Left!, state);
                VisitLeftCalls(node.Right!, state);
                return;
            default:
                VisitLeftCalls(node.Left!, state);
                return;
        }
    }

    private bool HasEmptyLoop(LpegPattern node)
    {
        LpegPattern.EnsureStack();
        while (node.IsOpen)
        {
            if (node.Kind == LpegNodeKind.RuleCall) return false;
            if (node.Kind == LpegNodeKind.RepeatAtLeast && LpegAnalysis.IsNullable(node.Left!, this)) return true;
            if (node.Right != null && HasEmptyLoop(node.Right)) return true;
            node = node.Left!;
        }
        return false;
    }

    /// <summary>How far a fact about a rule has been worked out.</summary>
    internal enum FactState : byte
    {
        Unknown,
        Working,
        Known,
    }
}
