using QXROV;

namespace Game;

/// <summary>Plans the steering of every schooling member of a tank's schools at once, spread over the simulator's workers, before the fish step one by one (<see cref="FlockGroup.PrepareSteerPlan"/>).</summary>
/// <remarks>
/// A member's steering reads only the simulator's agents and its school, which the fish loop leaves
/// alone in the normal case, so it can be worked out for all members together right after the step,
/// while the simulator's workers are still awake. A member whose inputs did change by the time it steps
/// has its steering worked out again then. Main thread only; the plans themselves run on the workers.
/// </remarks>
internal sealed class SchoolSteerPlan : IWorkerItems
{
    private readonly List<GameAgent> _toPlan = new();

    /// <summary>Per worker, the room of its grid queries.</summary>
    private FlockIndex.QueryScratch[] _scratch = [];

    /// <summary>Plans the steering of the members of <paramref name="schools"/> that school now, on the workers of <paramref name="simulator"/>.</summary>
    public void Plan(Dictionary<int, FlockGroup>.ValueCollection schools, RVOSimulator simulator)
    {
        foreach (FlockGroup school in schools) school.PrepareSteerPlan(_toPlan);
        if (_toPlan.Count == 0) return;
        if (_scratch.Length < simulator.WorkerCount)
        {
            int had = _scratch.Length;
            Array.Resize(ref _scratch, simulator.WorkerCount);
            for (int i = had; i < _scratch.Length; i++) _scratch[i] = new FlockIndex.QueryScratch();
        }
        try
        {
            simulator.RunOnWorkers(this, _toPlan.Count);
        }
        finally
        {
            _toPlan.Clear();
        }
    }

    void IWorkerItems.Run(int item, int worker)
    {
        GameAgent member = _toPlan[item];
        member.flock!.PlanSteer(member, _scratch[worker]);
    }
}
