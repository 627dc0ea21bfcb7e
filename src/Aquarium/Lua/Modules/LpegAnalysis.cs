using static QXFramework.LuaBridge.Modules.LpegGrammar;

namespace QXFramework.LuaBridge.Modules;

/// <summary>Static facts about patterns that the checks and the compiler rely on.</summary>
/// <remarks>
/// Each fact is asked within a grammar scope (the grammar whose rules open references name) or without one; an
/// unbound reference without a scope gets the cautious answer (consumes input, may fail, length unknown).
/// Through a rule the fact is worked out once per grammar; a rule met again while its own fact is being
/// worked out (recursion) also gets the cautious answer. Long chains of sequences and choices are walked in a
/// loop, other nesting by recursion guarded by <see cref="LpegPattern.EnsureStack"/>.
/// </remarks>
internal static class LpegAnalysis
{
    /// <summary>May <paramref name="p"/> succeed without consuming input?</summary>
    public static bool IsNullable(LpegPattern p, LpegGrammar? scope)
    {
        LpegPattern.EnsureStack();
        switch (p.Kind)
        {
            case LpegNodeKind.True:
            case LpegNodeKind.RepeatAtMost:
            case LpegNodeKind.And:
            case LpegNodeKind.Not:
            case LpegNodeKind.Behind:
                return true;
            case LpegNodeKind.Sequence:
                foreach (LpegPattern item in Flatten(p))
                {
                    if (!IsNullable(item, scope)) return false;
                }
                return true;
            case LpegNodeKind.Choice:
                foreach (LpegPattern item in Flatten(p))
                {
                    if (IsNullable(item, scope)) return true;
                }
                return false;
            case LpegNodeKind.RepeatAtLeast:
                return p.Count == 0 || IsNullable(p.Left!, scope);
            case LpegNodeKind.Capture:
                return IsNullable(p.Left!, scope);
            case LpegNodeKind.Grammar:
            case LpegNodeKind.RuleCall:
                return ThroughRule(p, scope, LpegFact.Nullable, false, static (rule, grammar) => IsNullable(rule, grammar));
            default:
                return false;
        }
    }

    /// <summary>Does <paramref name="p"/> never fail?</summary>
    public static bool IsNoFail(LpegPattern p, LpegGrammar? scope)
    {
        if (!p.IsOpen && p.Kind != LpegNodeKind.Grammar) return p.NeverFails;
        LpegPattern.EnsureStack();
        switch (p.Kind)
        {
            case LpegNodeKind.True:
            case LpegNodeKind.RepeatAtMost:
                return true;
            case LpegNodeKind.Sequence:
                foreach (LpegPattern item in Flatten(p))
                {
                    if (!IsNoFail(item, scope)) return false;
                }
                return true;
            case LpegNodeKind.Choice:
                foreach (LpegPattern item in Flatten(p))
                {
                    if (IsNoFail(item, scope)) return true;
                }
                return false;
            case LpegNodeKind.RepeatAtLeast:
                return p.Count == 0 || IsNoFail(p.Left!, scope);
            case LpegNodeKind.And:
                return IsNoFail(p.Left!, scope);
            case LpegNodeKind.Capture:
                return p.Capture != LpegCaptureKind.MatchTime && IsNoFail(p.Left!, scope);
            case LpegNodeKind.Grammar:
            case LpegNodeKind.RuleCall:
                return ThroughRule(p, scope, LpegFact.NoFail, false, static (rule, grammar) => IsNoFail(rule, grammar));
            default:
                return false;
        }
    }

    /// <summary>Can <paramref name="p"/> fail only on its first byte, so that a test of that byte can stand in for a backtrack entry?</summary>
    public static bool IsHeadFail(LpegPattern p, LpegGrammar? scope)
    {
        LpegPattern.EnsureStack();
        switch (p.Kind)
        {
            case LpegNodeKind.Set:
                return true;
            case LpegNodeKind.Any:
                return p.Count == 1;
            case LpegNodeKind.Sequence:
            {
                List<LpegPattern> items = Flatten(p);
                if (!IsHeadFail(items[0], scope)) return false;
                for (int i = 1; i < items.Count; i++)
                {
                    if (!IsNoFail(items[i], scope)) return false;
                }
                return true;
            }
            case LpegNodeKind.Choice:
                foreach (LpegPattern item in Flatten(p))
                {
                    if (!IsHeadFail(item, scope)) return false;
                }
                return true;
            case LpegNodeKind.Capture:
                return p.Capture != LpegCaptureKind.MatchTime && IsHeadFail(p.Left!, scope);
            case LpegNodeKind.Grammar:
            case LpegNodeKind.RuleCall:
                return ThroughRule(p, scope, LpegFact.HeadFail, false, static (rule, grammar) => IsHeadFail(rule, grammar));
            default:
                return false;
        }
    }

    /// <summary>Does <paramref name="p"/> hold a capture (through its rules too)?</summary>
    public static bool HasCaptures(LpegPattern p, LpegGrammar? scope)
    {
        LpegPattern.EnsureStack();
        switch (p.Kind)
        {
            case LpegNodeKind.Capture:
                return true;
            case LpegNodeKind.Sequence:
            case LpegNodeKind.Choice:
                foreach (LpegPattern item in Flatten(p))
                {
                    if (HasCaptures(item, scope)) return true;
                }
                return false;
            case LpegNodeKind.Grammar:
            case LpegNodeKind.RuleCall:
                // A rule met again while it is being looked at adds nothing new: the rules on the way there are
                // still being looked at and find whatever it reaches.
                return ThroughRule(p, scope, LpegFact.HasCaptures, false, static (rule, grammar) => HasCaptures(rule, grammar));
            default:
                return p.Left != null && HasCaptures(p.Left, scope);
        }
    }

    /// <summary>The number of bytes <paramref name="p"/> always consumes when it matches, or -1 when that varies.</summary>
    public static int FixedLength(LpegPattern p, LpegGrammar? scope)
    {
        LpegPattern.EnsureStack();
        switch (p.Kind)
        {
            case LpegNodeKind.Any:
                return p.Count;
            case LpegNodeKind.Set:
                return 1;
            case LpegNodeKind.Literal:
                return p.Literal!.Length;
            case LpegNodeKind.True:
            case LpegNodeKind.False:
            case LpegNodeKind.And:
            case LpegNodeKind.Not:
            case LpegNodeKind.Behind:
                return 0;
            case LpegNodeKind.Sequence:
            {
                long total = 0;
                foreach (LpegPattern item in Flatten(p))
                {
                    int length = FixedLength(item, scope);
                    if (length < 0) return -1;
                    total += length;
                    if (total > int.MaxValue) return -1;
                }
                return (int)total;
            }
            case LpegNodeKind.Choice:
            {
                int common = -2;
                foreach (LpegPattern item in Flatten(p))
                {
                    int length = FixedLength(item, scope);
                    if (length < 0 || (common != -2 && length != common)) return -1;
                    common = length;
                }
                return common;
            }
            case LpegNodeKind.RepeatAtMost:
                return FixedLength(p.Left!, scope) == 0 ? 0 : -1;
            case LpegNodeKind.Capture:
                return p.Capture == LpegCaptureKind.MatchTime ? -1 : FixedLength(p.Left!, scope);
            case LpegNodeKind.Grammar:
            case LpegNodeKind.RuleCall:
            {
                LpegGrammar? grammar = p.Kind == LpegNodeKind.Grammar ? p.Grammar : scope;
                if (grammar == null) return -1;
                int rule = p.Kind == LpegNodeKind.Grammar ? 0 : grammar.Resolve(p);
                if (grammar.LengthState[rule] == FactState.Working) return -1;
                if (grammar.LengthState[rule] == FactState.Unknown)
                {
                    grammar.LengthState[rule] = FactState.Working;
                    grammar.LengthValue[rule] = FixedLength(grammar.Rules[rule], grammar);
                    grammar.LengthState[rule] = FactState.Known;
                }
                return grammar.LengthValue[rule];
            }
            default:
                return -1;
        }
    }

    /// <summary>
    /// The bytes a match of <paramref name="p"/> that consumes input can start with; <paramref name="mayBeEmpty"/> tells
    /// whether it may also succeed without consuming, in which case no test on the first byte may stand for it.
    /// </summary>
    public static LpegCharSet FirstSet(LpegPattern p, LpegGrammar? scope, out bool mayBeEmpty)
    {
        LpegPattern.EnsureStack();
        mayBeEmpty = false;
        switch (p.Kind)
        {
            case LpegNodeKind.Any:
                return LpegCharSet.Full;
            case LpegNodeKind.Set:
                return p.Set;
            case LpegNodeKind.Literal:
                return LpegCharSet.Single(p.Literal![0]);
            case LpegNodeKind.False:
                return LpegCharSet.Empty;
            case LpegNodeKind.True:
            case LpegNodeKind.And:
            case LpegNodeKind.Not:
            case LpegNodeKind.Behind:
                mayBeEmpty = true;
                return LpegCharSet.Empty;
            case LpegNodeKind.Sequence:
            {
                LpegCharSet set = LpegCharSet.Empty;
                foreach (LpegPattern item in Flatten(p))
                {
                    set = set.Union(FirstSet(item, scope, out bool empty));
                    if (!empty) return set;
                }
                mayBeEmpty = true;
                return set;
            }
            case LpegNodeKind.Choice:
            {
                LpegCharSet set = LpegCharSet.Empty;
                foreach (LpegPattern item in Flatten(p))
                {
                    set = set.Union(FirstSet(item, scope, out bool empty));
                    mayBeEmpty |= empty;
                }
                return set;
            }
            case LpegNodeKind.RepeatAtLeast:
            case LpegNodeKind.RepeatAtMost:
            {
                LpegCharSet set = FirstSet(p.Left!, scope, out bool empty);
                mayBeEmpty = empty || p.Kind == LpegNodeKind.RepeatAtMost || p.Count == 0;
                return set;
            }
            case LpegNodeKind.Capture:
                return FirstSet(p.Left!, scope, out mayBeEmpty);
            case LpegNodeKind.Grammar:
            case LpegNodeKind.RuleCall:
            {
                LpegGrammar? grammar = p.Kind == LpegNodeKind.Grammar ? p.Grammar : scope;
                if (grammar == null)
                {
                    mayBeEmpty = true;
                    return LpegCharSet.Full;
                }
                int rule = p.Kind == LpegNodeKind.Grammar ? 0 : grammar.Resolve(p);
                if (grammar.FirstState[rule] == FactState.Working)
                {
                    mayBeEmpty = true;
                    return LpegCharSet.Full;
                }
                if (grammar.FirstState[rule] == FactState.Unknown)
                {
                    grammar.FirstState[rule] = FactState.Working;
                    grammar.FirstSetValue[rule] = FirstSet(grammar.Rules[rule], grammar, out bool empty);
                    grammar.FirstMayBeEmpty[rule] = empty;
                    grammar.FirstState[rule] = FactState.Known;
                }
                mayBeEmpty = grammar.FirstMayBeEmpty[rule];
                return grammar.FirstSetValue[rule];
            }
            default:
                mayBeEmpty = true;
                return LpegCharSet.Full;
        }
    }

    /// <summary>The bytes that can stand where a match of <paramref name="p"/> starts: its first set and, when it may
    /// match empty, what may follow it (<paramref name="follow"/>), narrowed where a predicate says more: after -S,
    /// for S a set of bytes, only the bytes outside S; after #q, only those q and the follow both allow.</summary>
    public static LpegCharSet NextBytes(LpegPattern p, LpegGrammar? scope, LpegCharSet follow)
    {
        LpegCharSet first = FirstSet(p, scope, out bool mayBeEmpty);
        if (!mayBeEmpty) return first;
        LpegPattern.EnsureStack();
        switch (p.Kind)
        {
            case LpegNodeKind.Not when LpegPattern.TryGetCharSet(p.Left!, out LpegCharSet set):
                return set.Complement();
            case LpegNodeKind.And:
                return NextBytes(p.Left!, scope, follow).Except(follow.Complement());
            case LpegNodeKind.Capture when p.Capture != LpegCaptureKind.MatchTime:
                return NextBytes(p.Left!, scope, follow);
            case LpegNodeKind.Sequence:
            {
                // Every item may match empty here: each is followed by what the items after it allow.
                List<LpegPattern> items = Flatten(p);
                LpegCharSet next = follow;
                for (int i = items.Count - 1; i >= 0; i--) next = NextBytes(items[i], scope, next);
                return next;
            }
            case LpegNodeKind.Choice:
            {
                LpegCharSet next = LpegCharSet.Empty;
                foreach (LpegPattern item in Flatten(p)) next = next.Union(NextBytes(item, scope, follow));
                return next;
            }
            default:
                return first.Union(follow);
        }
    }

    /// <summary>The items of a chain of sequences (or of choices), in order, without recursion.</summary>
    public static List<LpegPattern> Flatten(LpegPattern chain)
    {
        var items = new List<LpegPattern>();
        var pending = new Stack<LpegPattern>();
        pending.Push(chain);
        while (pending.Count > 0)
        {
            LpegPattern node = pending.Pop();
            if (node.Kind == chain.Kind)
            {
                pending.Push(node.Right!);
                pending.Push(node.Left!);
            }
            else
            {
                items.Add(node);
            }
        }
        return items;
    }

    /// <summary>A boolean fact of a grammar (its initial rule) or of the rule a reference names; <paramref name="cautious"/> without a scope or in recursion.</summary>
    private static bool ThroughRule(LpegPattern p, LpegGrammar? scope, LpegFact fact, bool cautious, Func<LpegPattern, LpegGrammar, bool> compute)
    {
        LpegGrammar? grammar = p.Kind == LpegNodeKind.Grammar ? p.Grammar : scope;
        if (grammar == null) return cautious;
        return RuleFact(grammar, p.Kind == LpegNodeKind.Grammar ? 0 : grammar.Resolve(p), fact, cautious, compute);
    }

    private static bool RuleFact(LpegGrammar grammar, int rule, LpegFact fact, bool cautious, Func<LpegPattern, LpegGrammar, bool> compute)
    {
        int f = (int)fact;
        switch (grammar.BoolState[rule, f])
        {
            case FactState.Known:
                return grammar.BoolValue[rule, f];
            case FactState.Working:
                return cautious;
        }
        grammar.BoolState[rule, f] = FactState.Working;
        grammar.BoolValue[rule, f] = compute(grammar.Rules[rule], grammar);
        grammar.BoolState[rule, f] = FactState.Known;
        return grammar.BoolValue[rule, f];
    }
}

/// <summary>The boolean facts kept per grammar rule.</summary>
internal enum LpegFact
{
    Nullable,
    NoFail,
    HeadFail,
    HasCaptures,
    Count,
}
