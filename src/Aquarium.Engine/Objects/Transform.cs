using System.Numerics;

namespace Aquarium.Engine;

/// <summary>The position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
/// <remarks>
/// Local values are stored; world values are worked out through the parent chain on each read, so they
/// are always current and reading them costs one step per parent. Scale is applied first, then rotation,
/// then translation. Matrices use the System.Numerics row-vector layout: a point p maps to
/// <c>Vector3.Transform(p, localToWorldMatrix)</c>. Main thread only.
/// </remarks>
public partial class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    /// <summary>The children in sibling order.</summary>
    internal List<Transform> Children => _children;
}
