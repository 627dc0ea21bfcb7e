namespace QXROV;

/// <summary>The scratch space of one worker, lent to each agent it computes.</summary>
/// <remarks>Owned by one worker and used by one agent at a time, so it needs no lock; its arrays grow during warm-up and are then reused.</remarks>
internal sealed class WorkerScratch
{
    /// <summary>The nearest agents found so far by a neighbour walk: squared distance and place in the agent tree.</summary>
    /// <remarks>Plain values, so keeping the list sorted moves no references (no garbage-collector write barriers).</remarks>
    public NearbyShape[] Nearest = new NearbyShape[16];

    /// <summary>The projected planes of the solver's least-violation fallback.</summary>
    public readonly PlaneList ProjectedPlanes = new();

    /// <summary>Makes the scratch with room for more constraints than an agent usually has, so it does not grow while warm.</summary>
    public WorkerScratch()
    {
        ProjectedPlanes.EnsureCapacity(64);
    }
}
