using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Moves its object each fixed tick from a velocity that gravity, damping and forces change.</summary>
/// <remarks>
/// Each fixed tick a body that is not kinematic adds <see cref="gravity"/> (when <see cref="useGravity"/>)
/// and the forces given since the last tick (divided by <see cref="mass"/>) to its velocity, slows it by
/// <see cref="drag"/>, then moves its object. Bodies do not push each other apart.
/// </remarks>
public sealed class Rigidbody : Behaviour
{
    private Vector3 _pendingForce;

    /// <summary>The pull every body with <see cref="useGravity"/> feels, in units per second squared.</summary>
    public static Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The body's mass; forces are divided by it.</summary>
    [field: SerializeField]
    public float mass { get; set; } = 1f;

    /// <summary>How strongly the body's velocity decays, per second.</summary>
    [field: SerializeField]
    public float drag { get; set; }

    /// <summary>Whether the body falls.</summary>
    [field: SerializeField]
    public bool useGravity { get; set; } = true;

    /// <summary>True for a body moved only by its velocity, untouched by gravity and forces.</summary>
    [field: SerializeField]
    public bool isKinematic { get; set; }

    /// <summary>The velocity, in units per second.</summary>
    public Vector3 velocity { get; set; }

    /// <summary>Adds <paramref name="force"/> for the next fixed tick.</summary>
    public void AddForce(Vector3 force) => _pendingForce += force;

    /// <summary>Moves the object by one fixed tick.</summary>
    protected internal override void FixedUpdate()
    {
        float step = Time.fixedDeltaTime;
        if (!isKinematic)
        {
            Vector3 acceleration = (useGravity ? gravity : Vector3.Zero) + (mass > 0f ? _pendingForce / mass : Vector3.Zero);
            velocity = (velocity + acceleration * step) / (1f + MathF.Max(0f, drag) * step);
        }
        _pendingForce = Vector3.Zero;
        transform.position += velocity * step;
    }
}
