using System.Numerics;

namespace QXROV;

/// <summary>What a <see cref="KdTree"/> range walk does with each shape of the leaves it reaches.</summary>
/// <remarks>
/// Implemented by structs and passed by reference through a generic constraint, so the JIT
/// specialises and inlines the walk for each visitor: no delegate, no virtual call, no boxing.
/// </remarks>
internal interface INeighbourVisitor
{
    /// <summary>Visits the shape at place <paramref name="index"/> of the tree; <paramref name="centre"/> and <paramref name="isActiveAgent"/> (an agent that was active) are as of the last build, and the visitor may lower <paramref name="rangeSq"/>.</summary>
    void Visit(SphereShape shape, int index, Vector3 centre, bool isActiveAgent, ref float rangeSq);
}
