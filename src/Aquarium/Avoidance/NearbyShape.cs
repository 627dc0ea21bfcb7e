namespace QXROV;

/// <summary>A shape found by a tree walk: its squared distance and its place in the tree's shape array.</summary>
internal readonly record struct NearbyShape(float DistanceSq, int Index);
