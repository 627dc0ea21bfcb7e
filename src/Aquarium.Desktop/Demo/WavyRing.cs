using System.Numerics;
using Aquarium.Engine;

namespace Aquarium.Desktop.Demo;

/// <summary>Fills the <see cref="LineRenderer"/> on its object with a closed, gently waving ellipse round the object.</summary>
public sealed class WavyRing : Behaviour
{
    /// <summary>Half-widths of the ellipse along x and z.</summary>
    public Vector2 radius = new(3, 2);

    /// <summary>Height of the waves.</summary>
    public float waveHeight = 0.15f;

    /// <summary>The number of points.</summary>
    public int points = 64;

    /// <inheritdoc/>
    protected override void Awake()
    {
        LineRenderer line = GetComponent<LineRenderer>() ?? gameObject.AddComponent<LineRenderer>();
        var ring = new Vector3[Math.Max(3, points)];
        for (int i = 0; i < ring.Length; i++)
        {
            float a = 2 * MathF.PI * i / ring.Length;
            ring[i] = new Vector3(MathF.Cos(a) * radius.X, MathF.Sin(a * 3) * waveHeight, MathF.Sin(a) * radius.Y);
        }
        line.useWorldSpace = false;
        line.loop = true;
        line.SetPositions(ring);
    }
}
