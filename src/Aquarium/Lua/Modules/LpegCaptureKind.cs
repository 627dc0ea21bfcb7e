namespace QXFramework.LuaBridge.Modules;

/// <summary>What a capture produces; the last two only appear in a match's list of captures.</summary>
internal enum LpegCaptureKind : byte
{
    /// <summary>C(p): the matched text, then p's values.</summary>
    Simple,
    /// <summary>Cp(): the position, 1-based.</summary>
    Position,
    /// <summary>Cc(values...): the given values.</summary>
    Constant,
    /// <summary>Carg(n): the n-th extra argument of match.</summary>
    Argument,
    /// <summary>Cb(name): the values of the last complete outermost group named name.</summary>
    Back,
    /// <summary>Cg(p [, name]): p's values as one capture, named or not.</summary>
    Group,
    /// <summary>Ct(p): a table of p's values, named groups under their names.</summary>
    Table,
    /// <summary>Cs(p): the matched text with each capture's match replaced by its value.</summary>
    Substitution,
    /// <summary>p / "format": %0 the match, %1..%9 the first value of each capture.</summary>
    Format,
    /// <summary>p / n: the n-th value of p, none for 0.</summary>
    Index,
    /// <summary>p / table: table[first value].</summary>
    Query,
    /// <summary>p / function: the function's results for p's values.</summary>
    Function,
    /// <summary>Cf(p, f): folds p's captures with f, starting from the first one's value.</summary>
    Fold,
    /// <summary>Cmt(p, f): f decides the match while matching; its further results are the values.</summary>
    MatchTime,
    /// <summary>The end of an open capture.</summary>
    Close,
    /// <summary>The values a match-time function returned, kept in the match's value table.</summary>
    Values,
}
