using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Desktop.Demo;

/// <summary>Turns its object about the world up axis and lets it bob gently; the demo's slider sets the speed.</summary>
public sealed class Spinner : Behaviour
{
    private Vector3 _home;

    /// <summary>Degrees per second about the up axis, times <see cref="speedScale"/>.</summary>
    public float degreesPerSecond = 30f;

    /// <summary>Height of the bobbing, in world units.</summary>
    public float bobHeight = 0.1f;

    /// <summary>A multiplier shared by all spinners (the demo's speed slider).</summary>
    public static float speedScale { get; set; } = 1f;

    /// <inheritdoc/>
    protected override void Start() => _home = transform.position;

    /// <inheritdoc/>
    protected override void Update()
    {
        transform.Rotate(Vector3.UnitY, degreesPerSecond * speedScale * Time.deltaTime, Space.World);
        float phase = Time.time * 1.3f + _home.X;
        transform.position = _home + new Vector3(0, MathF.Sin(phase) * bobHeight, 0);
    }
}
