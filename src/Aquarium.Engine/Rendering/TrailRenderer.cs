using System.Collections;
using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Records the path its object moves along as a fading trail of world points.</summary>
/// <remarks>
/// After each frame's updates, while <see cref="emitting"/>, the object's position is added once it is at
/// least <see cref="minVertexDistance"/> from the newest point; points older than <see cref="time"/>
/// seconds of game time are dropped. The trail's width and colour run from the newest point (start) to the
/// oldest (end). Recording goes on only while the renderer is enabled on an active object.
/// </remarks>
public sealed class TrailRenderer : Renderer
{
    private readonly List<Vector3> _points = new();
    private readonly List<float> _times = new();

    /// <summary>Starts the per-frame recording.</summary>
    public TrailRenderer() => Coroutines.Start(Record());

    /// <summary>How long a point stays in the trail, in seconds.</summary>
    [field: SerializeField]
    public float time { get; set; } = 5f;

    /// <summary>The trail's width at its newest point.</summary>
    [field: SerializeField]
    public float startWidth { get; set; } = 0.1f;

    /// <summary>The trail's width at its oldest point.</summary>
    [field: SerializeField]
    public float endWidth { get; set; } = 0.1f;

    /// <summary>The trail's colour at its newest point.</summary>
    [field: SerializeField]
    public Color startColor { get; set; } = Color.white;

    /// <summary>The trail's colour at its oldest point.</summary>
    [field: SerializeField]
    public Color endColor { get; set; } = Color.white;

    /// <summary>The shortest distance the object must move before a new point is added.</summary>
    [field: SerializeField]
    public float minVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are added; existing ones still age out.</summary>
    [field: SerializeField]
    public bool emitting { get; set; } = true;

    /// <summary>The number of points in the trail.</summary>
    public int positionCount => _points.Count;

    /// <summary>The point at <paramref name="index"/>, oldest first, in world space.</summary>
    public Vector3 GetPosition(int index) => _points[index];

    /// <summary>Adds <paramref name="position"/> as the newest point.</summary>
    public void AddPosition(Vector3 position)
    {
        _points.Add(position);
        _times.Add(Time.time);
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _points.Clear();
        _times.Clear();
    }

    private IEnumerator Record()
    {
        while (true)
        {
            yield return null;
            if (IsDestroyed) yield break;
            if (isVisible) Sample();
        }
    }

    private void Sample()
    {
        float now = Time.time;
        int expired = 0;
        while (expired < _times.Count && now - _times[expired] > time) expired++;
        _points.RemoveRange(0, expired);
        _times.RemoveRange(0, expired);
        if (!emitting) return;
        Vector3 position = transform.position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1], position) >= minVertexDistance) AddPosition(position);
    }
}
