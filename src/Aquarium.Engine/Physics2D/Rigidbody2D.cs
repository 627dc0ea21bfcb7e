using System.Numerics;

namespace Aquarium.Engine;

/// <summary>Moves its object on the x-y plane each fixed tick from a velocity that gravity, damping and forces change.</summary>
/// <remarks>
/// Each fixed tick a body that is not kinematic adds <see cref="Physics2D.gravity"/> times
/// <see cref="gravityScale"/> and the forces given since the last tick (divided by <see cref="mass"/>) to its
/// velocity, slows it by <see cref="drag"/>, then moves and turns its object. Bodies do not push each other
/// apart; their colliders still report contacts.
/// </remarks>
public sealed class Rigidbody2D : Behaviour
{
    private Vector2 _pendingForce;

    /// <summary>The body's mass; forces are divided by it.</summary>
    [field: SerializeField]
    public float mass { get; set; } = 1f;

    /// <summary>The share of <see cref="Physics2D.gravity"/> the body feels.</summary>
    [field: SerializeField]
    public float gravityScale { get; set; } = 1f;

    /// <summary>How strongly the body's velocity decays, per second.</summary>
    [field: SerializeField]
    public float drag { get; set; }

    /// <summary>True for a body moved only by its velocity, untouched by gravity and forces.</summary>
    [field: SerializeField]
    public bool isKinematic { get; set; }

    /// <summary>The velocity, in units per second.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>The turning speed about z, in degrees per second.</summary>
    public float angularVelocity { get; set; }

    /// <summary>Adds <paramref name="force"/> for the next fixed tick.</summary>
    public void AddForce(Vector2 force) => _pendingForce += force;

    /// <summary>Moves the object by one fixed tick.</summary>
    protected internal override void FixedUpdate()
    {
        float step = Time.fixedDeltaTime;
        if (!isKinematic)
        {
            Vector2 acceleration = Physics2D.gravity * gravityScale + (mass > 0f ? _pendingForce / mass : Vector2.Zero);
            velocity = (velocity + acceleration * step) / (1f + MathF.Max(0f, drag) * step);
        }
        _pendingForce = Vector2.Zero;
        transform.position += new Vector3(velocity * step, 0f);
        if (angularVelocity != 0f)
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angularVelocity * step * MathF.PI / 180f) * transform.rotation;
    }
}
