namespace QXROV;

/// <summary>The scratch space of one worker, lent to each agent it computes.</summary>
/// <remarks>
/// Owned by one worker and used by one agent at a time, so it needs no lock; its arrays grow during
/// warm-up and are then reused. An agent's phase one passes its neighbours from
/// <see cref="Agent.ComputeNeighbors"/> to <see cref="Agent.ComputeNewVelocity"/> here.
/// </remarks>
internal sealed class WorkerScratch
{
    /// <summary>The nearest agents found by the last neighbour walk, nearest first: squared distance and place in the agent tree.</summary>
    /// <remarks>Plain values, so keeping the list sorted moves no references (no garbage-collector write barriers).</remarks>
    public NearbyShape[] Nearest = new NearbyShape[16];

    /// <summary>How many entries of <see cref="Nearest"/> the last walk filled.</summary>
    public int NearestCount;

    /// <summary>The projected planes of the solver's least-violation fallback.</summary>
    public readonly ReusableList<HalfSpace> ProjectedPlanes = new(64);
}
