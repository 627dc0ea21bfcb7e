using System.Numerics;
using QXROV;
using Aquarium.Engine;

namespace Game;

/// <summary>The test scenes' hook on the tank's test fish: it holds a bare simulator agent and follows it.</summary>
/// <remarks>The world gives it the agent at start; the agent is not a registered fish, so nothing else steers it.</remarks>
public sealed class TankTestFish : Behaviour
{
    /// <summary>The bare simulator agent's number; -1 until the world sets it.</summary>
    [NonSerialized] public int sid = -1;

    /// <summary>The simulator holding the agent.</summary>
    [NonSerialized] public RVOSimulator? sim_;

    /// <summary>The velocity the test fish asks the simulator for.</summary>
    public Vector3 prefVelocity;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (sid < 0 || sim_ is null) return;
        sim_.SetAgentPrefVelocity(sid, prefVelocity);
        transform.position = sim_.GetAgentPosition(sid);
    }
}
