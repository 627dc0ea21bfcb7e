using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>Keeps the object at a recorded offset from a target and lets it drift around that point by a slowly wandering offset.</summary>
/// <remarks>
/// Each frame tick the object is put at target − <see cref="deltaPosition"/>, plus the drift
/// <see cref="noiseCurrent"/>, which moves at <see cref="noiseFollowSpeed"/> towards
/// <see cref="noiseTarget"/>; on reaching it a new target is drawn from the box
/// <see cref="noiseMin"/> … <see cref="noiseMax"/>. Main thread only.
/// </remarks>
public sealed class FollowLogic : Behaviour
{
    /// <summary>The object to follow.</summary>
    public Transform? target;

    /// <summary>The offset target − follower, recorded by <see cref="recordDeltaValue"/>.</summary>
    public Vector3 deltaPosition;

    /// <summary>Whether the drift is on.</summary>
    public bool noiseEnable;

    /// <summary>Per-axis lower bounds of the drift offset.</summary>
    public Vector3 noiseMin;

    /// <summary>Per-axis upper bounds of the drift offset.</summary>
    public Vector3 noiseMax;

    /// <summary>Speed of the drift offset in units per second.</summary>
    public float noiseFollowSpeed;

    /// <summary>The current drift offset.</summary>
    public Vector3 noiseCurrent;

    /// <summary>The drift offset being approached.</summary>
    public Vector3 noiseTarget;

    /// <summary>Records the current offset from the target, which the follower keeps from then on.</summary>
    public void recordDeltaValue()
    {
        if (target == null) return;
        deltaPosition = target.position - transform.position;
    }

    /// <summary>Draws a new drift target, each axis uniform between its bounds (x, then y, then z).</summary>
    public void genNoise()
    {
        float x = Aquarium.Engine.Random.Range(noiseMin.X, noiseMax.X);
        float y = Aquarium.Engine.Random.Range(noiseMin.Y, noiseMax.Y);
        float z = Aquarium.Engine.Random.Range(noiseMin.Z, noiseMax.Z);
        noiseTarget = new Vector3(x, y, z);
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (noiseEnable) genNoise();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (target == null) return;
        Vector3 position = target.position - deltaPosition;
        if (noiseEnable)
        {
            float step = noiseFollowSpeed * Time.deltaTime;
            Vector3 difference = noiseTarget - noiseCurrent;
            if (difference.Length() <= step)
            {
                noiseCurrent = noiseTarget;
                genNoise();
            }
            else noiseCurrent += Vector3.Normalize(difference) * step;
            position += noiseCurrent;
        }
        transform.position = position;
    }
}
