namespace QXFramework.LuaBridge.Modules;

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
    /// <summary>Cf(p, f): folds p's captures with f, starting from the first one's value.</summary>
    Fold,
    /// <summary>Cmt(p, f): calls f while matching; its first result decides the match, the rest are the values.</summary>
    MatchTime,
}
