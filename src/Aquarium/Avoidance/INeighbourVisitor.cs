namespace QXROV;

/// <summary>What a <see cref="KdTree"/> range walk does with each leaf it reaches.</summary>
/// <remarks>
/// Implemented by structs and passed by reference through a generic constraint, so the JIT
/// specialises and inlines the walk for each visitor: no delegate, no virtual call, no boxing.
/// </remarks>
internal interface INeighbourVisitor
{
    /// <summary>Visits the shapes at places <c>[begin, end)</c> of <paramref name="tree"/>, in order; the visitor may lower <paramref name="rangeSq"/> as it goes.</summary>
    void VisitLeaf(KdTree tree, int begin, int end, ref float rangeSq);
}
