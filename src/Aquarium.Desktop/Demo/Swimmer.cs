using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Desktop.Demo;

/// <summary>Swims its object round an ellipse, nose first, rising and sinking a little.</summary>
public sealed class Swimmer : Behaviour
{
    /// <summary>The middle of the path.</summary>
    public Vector3 centre;

    /// <summary>Half-widths of the path along x and z.</summary>
    public Vector2 radius = new(2, 1);

    /// <summary>Radians of the path per second, times <see cref="Spinner.speedScale"/>.</summary>
    public float speed = 0.4f;

    /// <summary>Where on the path the swimmer starts, in radians.</summary>
    public float phase;

    private float _angle;

    /// <inheritdoc/>
    protected override void Start()
    {
        _angle = phase;
        Place();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        _angle += speed * Spinner.speedScale * Time.deltaTime;
        Place();
    }

    private void Place()
    {
        Vector3 At(float a) => centre + new Vector3(MathF.Cos(a) * radius.X, MathF.Sin(a * 2) * 0.15f, MathF.Sin(a) * radius.Y);
        Vector3 here = At(_angle);
        transform.position = here;
        Vector3 ahead = At(_angle + 0.05f) - here;
        if (ahead.LengthSquared() > 1e-8f)
            transform.rotation = MathEx.LookRotation(ahead);
    }
}
