using System.Numerics;

namespace QXROV;

/// <summary>One moving sphere of the avoidance simulator.</summary>
/// <remarks>
/// <para>Once per step, on a worker thread, an active agent finds its neighbours
/// (<see cref="ComputeNeighbors"/>), turns each neighbour, sphere obstacle and plane obstacle into
/// a half-space of permitted velocities, adds four planes that bound its turn, limits how fast its
/// preferred speed changes, and solves for the velocity nearest its preferred one
/// (<see cref="ComputeNewVelocity"/>). In the second phase it adopts that velocity, turns its facing
/// and moves (<see cref="Update"/>).</para>
/// <para>Threads: during phase one an agent writes only its own lists and solver fields and reads
/// the position, velocity, radius, priority and activity of others from the agent tree, which read
/// them at its build just before; in phase two it writes only its velocity, facing and position. Owners change fields between steps,
/// on the thread that steps the simulator.</para>
/// </remarks>
public sealed partial class Agent : SphereShape
{
    /// <summary>How many sphere obstacles the lists make room for up front: more than an agent meets in any scene we know, so they rarely grow once warm.</summary>
    private const int SphereObstacleRoom = 8;

    /// <summary>The velocity solved in phase one.</summary>
    public Vector3 newVelocity_;

    /// <summary>The centre.</summary>
    public Vector3 position_;

    /// <summary>The velocity the owner would like; replaced by the acceleration-limited value in phase one when <see cref="maxAccel_"/> &gt; 0.</summary>
    public Vector3 prefVelocity_;

    /// <summary>The preferred velocity used in the previous step, after limiting.</summary>
    internal Vector3 lastPrefVelocity_;

    /// <summary>The current velocity.</summary>
    public Vector3 velocity_;

    /// <summary>The simulator that made the agent: source of the time step, the trees and the obstacles.</summary>
    internal readonly RVOSimulator sim_;

    /// <summary>The agent number.</summary>
    public int id_;

    /// <summary>Capacity of the neighbour list.</summary>
    public int maxNeighbors_;

    /// <summary>Radius of the speed sphere.</summary>
    public float maxSpeed_;

    /// <summary>Radius per second of the acceleration sphere around the current velocity; ≤ 0 switches it off.</summary>
    public float maxAccelVectorLength = -1f;

    /// <summary>How fast, per second, the preferred speed may change; ≤ 0 switches the limit off.</summary>
    public float maxAccel_ = -1f;

    /// <summary>Search range for agent neighbours, centre to centre.</summary>
    public float neighborDist_;

    /// <summary>Search range for sphere and plane obstacles.</summary>
    public float neighborObstDist_;

    /// <summary>The radius.</summary>
    public float radius_;

    /// <summary>Look-ahead for agents, in seconds.</summary>
    public float timeHorizon_;

    /// <summary>Look-ahead for obstacles, in seconds.</summary>
    public float timeHorizonObst_;

    /// <summary>The neighbours of the last phase one, nearest first.</summary>
    internal readonly ReusableList<AgentNeighbor> agentNeighbors_ = new();

    /// <summary>The sphere obstacles of the last phase one, in the order found.</summary>
    internal readonly ReusableList<ObstacleNeighbor> obstacleNeighbors_ = new(SphereObstacleRoom);

    /// <summary>The constraints of the last phase one, written in place by the step and read there by its linear programs.</summary>
    internal readonly ReusableList<HalfSpace> orcaPlanes_ = new(16);

    /// <summary>The constraints as <see cref="Plane"/> objects, made by the first <see cref="RVOSimulator.GetAgentORCAPlane"/> and kept up to date by every step after it; none until then.</summary>
    private PlaneList? _planeObjects;

    /// <summary>The constraint at <paramref name="planeNo"/> of the last phase one as a live <see cref="Plane"/>: the same object on every call, overwritten by later steps.</summary>
    internal Plane GetPlaneObject(int planeNo)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)planeNo, (uint)orcaPlanes_.Count, nameof(planeNo));
        if (_planeObjects == null)
        {
            _planeObjects = new PlaneList();
            _planeObjects.CopyFrom(orcaPlanes_.AsSpan());
        }
        return _planeObjects[planeNo];
    }

    /// <summary>Free for the owner; never read by the library.</summary>
    public int idForUser;

    /// <summary>Set by <see cref="RVOSimulator.RemoveAgent"/>; the next step drops the agent.</summary>
    internal bool needDelete_;

    /// <summary>Agents of higher priority are avoided by those of lower priority and ignore them.</summary>
    public int priority;

    /// <summary>Inactive agents are neither computed, moved, nor taken as neighbours.</summary>
    public bool isActive = true;

    /// <summary>False: the agent takes no agent neighbours.</summary>
    public bool agentCheckEnable = true;

    /// <summary>False: the agent takes no sphere-obstacle neighbours (plane obstacles still apply).</summary>
    public bool obstacleCheckEnable = true;

    /// <summary>Turning limit in degrees per second; ≤ 0 switches it off.</summary>
    public float maxAngularSpeed_ = -1f;

    /// <summary>Stop and turn on the spot, rather than turn along a circle, when the wanted direction is far off.</summary>
    public bool rotateInPlaceEnable;

    /// <summary>How far off, in degrees, the wanted direction must be before the agent rotates in place.</summary>
    public float maxMoveAngleWhenAngularSpeedLimit_ = 30f;

    /// <summary>Speed factor while the wanted direction is straight behind.</summary>
    public float velocityPercentWhenAngle180 = 1f;

    /// <summary>The owner's goal, used by the near-turn test.</summary>
    internal Vector3 goalPosition;

    /// <summary>Whether a goal is set.</summary>
    internal bool goalPositionEnable;

    /// <summary>The last result of the near-turn test, which is also its hysteresis state.</summary>
    internal bool useNearTurnCircle = true;

    /// <summary>The velocity the agent would take without the turning limit.</summary>
    internal Vector3 newVelocityWithoutAngularSpeedLimit_;

    /// <summary>The turn per step, in degrees, that <see cref="_pyramidCos"/> and <see cref="_pyramidSin"/> belong to; NaN before the first.</summary>
    private float _pyramidAngle = float.NaN;

    /// <summary>max(0, cos) and sin of the turn per step: the edges of the turning pyramid.</summary>
    private float _pyramidCos, _pyramidSin;

    /// <summary>The facing: its forward axis is (0, 0, 1) rotated by it. The all-zero start value rotates as the identity does.</summary>
    public Quaternion direction_;

    /// <summary>Makes an agent of <paramref name="sim"/> with the construction defaults and empty lists.</summary>
    internal Agent(RVOSimulator sim)
    {
        sim_ = sim;
    }

    /// <inheritdoc/>
    public Vector3 getPosition() => position_;

    /// <inheritdoc/>
    public float getRadius() => radius_;

    /// <summary>Sets the goal the near-turn test steers by.</summary>
    public void SetGoalPosition(Vector3 v)
    {
        goalPosition = v;
        goalPositionEnable = true;
    }

    /// <summary>Forgets the goal; the near-turn test then always turns towards the wanted direction.</summary>
    public void ClearGoalPosition() => goalPositionEnable = false;

    /// <summary>The goal last set.</summary>
    public Vector3 GetGoalPosition() => goalPosition;

    /// <summary>Sets the new, the last preferred and the current velocity at once; the preferred velocity is left alone.</summary>
    public void setAllVelocity(Vector3 velocity)
    {
        newVelocity_ = velocity;
        lastPrefVelocity_ = velocity;
        velocity_ = velocity;
        sim_.NoteAgentsMoved();
    }
}
