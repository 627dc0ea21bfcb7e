using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>Orders its active children by distance to the main camera, farthest first, so that nearer ones draw on top.</summary>
/// <remarks>Sorts on its first late tick and then every <see cref="sortFrameInterval"/> frames. Allocates nothing once warm.</remarks>
public sealed class UISort : Behaviour
{
    private static readonly Comparison<(float distanceSquared, Transform child)> FarthestFirst =
        static (a, b) => b.distanceSquared.CompareTo(a.distanceSquared);

    private readonly List<(float distanceSquared, Transform child)> _order = [];

    /// <summary>Frames between sorts.</summary>
    public int sortFrameInterval = 60;

    /// <summary>Frames since the last sort.</summary>
    public int frameAdding;

    /// <inheritdoc/>
    protected override void Start() => frameAdding = sortFrameInterval;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        frameAdding++;
        if (frameAdding < sortFrameInterval)
            return;
        frameAdding = 0;
        if (Camera.main is not { } camera)
            return;
        Vector3 eye = camera.transform.position;
        _order.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            Transform child = transform.GetChild(i);
            if (child.gameObject.activeSelf)
                _order.Add((Vector3.DistanceSquared(child.position, eye), child));
        }
        _order.Sort(FarthestFirst);
        for (int i = 0; i < _order.Count; i++)
            _order[i].child.SetSiblingIndex(i);
    }
}
