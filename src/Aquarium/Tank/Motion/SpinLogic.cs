using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>Lets the player spin the object about the vertical axis by dragging horizontally; after release it keeps turning slowly.</summary>
/// <remarks>
/// While the primary button is held, each frame turns the object by |last − a| degrees, where a is
/// the frame's horizontal pointer movement and last is the previous frame's movement negated, so a
/// steady drag of a per frame turns it 2a degrees per frame, against the drag for a drag to the right.
/// Released, the spin eases by 0.05 degrees per frame towards 0.5 … 0.55 degrees per frame in the last
/// direction and stays there. A press starts the spin again from 0. Main thread only.
/// </remarks>
public sealed class SpinLogic : Behaviour
{
    /// <summary>Step by which a coasting spin eases towards its resting speed, in degrees per frame.</summary>
    private const float CoastStep = 0.05f;

    /// <summary>The resting speed a coasting spin settles at (up to one step above), in degrees per frame.</summary>
    private const float CoastSpeed = 0.5f;

    /// <summary>The negated horizontal pointer movement of the previous frame.</summary>
    public float f_lastX;

    /// <summary>The spin amount, degrees per frame.</summary>
    public float f_difX = 0.5f;

    /// <summary>The spin direction, 1 or −1.</summary>
    public int i_direction = 1;

    /// <summary>Spin about <see cref="rotatePosition"/> instead of the object's own position.</summary>
    public bool enableRotatePosition;

    /// <summary>The point to spin about.</summary>
    public Transform? rotatePoint;

    /// <summary><see cref="rotatePoint"/>'s position, captured at start.</summary>
    public Vector3 rotatePosition;

    /// <summary>Rotates by <paramref name="v"/> degrees about the world's up axis, through <see cref="rotatePosition"/> or the object's own position.</summary>
    public void rotate(float v)
    {
        Vector3 pivot = enableRotatePosition ? rotatePosition : transform.position;
        transform.RotateAround(pivot, Vector3.UnitY, v);
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (enableRotatePosition && rotatePoint != null) rotatePosition = rotatePoint.position;
    }

    /// <inheritdoc/>
    protected override void Update() => Spin(Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetAxis("Mouse X"));

    /// <summary>One frame of spinning from the pointer's state.</summary>
    /// <param name="pressedThisFrame">The primary button went down in this frame.</param>
    /// <param name="held">The primary button is down.</param>
    /// <param name="pointerMoveX">This frame's horizontal pointer movement.</param>
    internal void Spin(bool pressedThisFrame, bool held, float pointerMoveX)
    {
        if (pressedThisFrame)
        {
            f_difX = 0f;
            return;
        }
        if (held)
        {
            float a = pointerMoveX;
            f_difX = MathF.Abs(f_lastX - a);
            if (f_lastX < a)
            {
                i_direction = -1;
                rotate(-f_difX);
            }
            if (f_lastX > a)
            {
                i_direction = 1;
                rotate(f_difX);
            }
            f_lastX = -a;
            return;
        }

        float d = f_difX;
        float e = d > CoastSpeed ? d - CoastStep : d;
        float g = e < CoastSpeed ? e + CoastStep : e;
        if (d > CoastSpeed || e < CoastSpeed) f_difX = g;
        rotate(g * i_direction);
    }
}
