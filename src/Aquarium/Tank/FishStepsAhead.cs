using Aquarium.Engine;
using QXROV;

namespace Game;

/// <summary>The part of a tank's fish loop done ahead of it, spread over the simulator's workers: the steering of every schooling fish, and the whole step of the fish before the first whose step may touch more than the fish itself.</summary>
/// <remarks>
/// <para>The fish loop runs right after the simulator's step, while its workers are still awake, and a
/// fish's steering reads only the simulator's agents and its school, which the loop leaves alone in the
/// normal case: so every schooling fish's steering is planned here at once, and a fish whose inputs did
/// change by its turn has it worked out again then (<see cref="FlockGroup"/>).</para>
/// <para>Most fish's steps write only the fish itself, its transform and its agent, and read besides
/// only the simulator, the fish's school and the transforms above its own, none of which such a step
/// writes (<see cref="GameAgent.CanStepAhead"/>); such steps give the same results in any order, and at
/// the same time. The fish before the first other one (in loop order) step here; the loop then runs
/// the others' steps in turn, so whatever a step with side effects does (a buff's callback, eating a
/// pellet, drawing a new goal) it does, and sees, as if every fish had stepped in order.</para>
/// <para>Three rounds of the workers, each over items that read or write nothing another item of the
/// round writes: the schools' grids, then what can be done ahead for each fish, then the work.
/// Main thread only; the items themselves run on the workers.</para>
/// </remarks>
internal sealed class FishStepsAhead : IWorkerItems
{
    /// <summary>What can be done ahead for one fish: its steering planned, its whole step taken (if every fish before it can too).</summary>
    [Flags]
    private enum Ahead : byte
    {
        Nothing = 0,
        Steering = 1,
        Step = 2,
    }

    private enum Round
    {
        Grids,
        Sorting,
        Work,
    }

    private readonly List<FlockGroup> _schools = new();

    /// <summary>The fish in loop order, the first <see cref="_count"/> of them this run, and what is done ahead for each.</summary>
    private GameAgent[] _fish = [];
    private Ahead[] _ahead = [];
    private int _count;

    /// <summary>How many of the first fish step ahead.</summary>
    private int _stepping;

    private float _dt;
    private Round _round;

    /// <summary>Counts the runs, so a school knows which run it was readied for.</summary>
    private int _run;

    /// <summary>Per worker, its grid queries' room, and a transform it found this run to have no fish at or above it.</summary>
    private FlockIndex.QueryScratch[] _scratch = [];
    private Transform?[] _fishFreeParent = [];

    /// <summary>Does the work ahead of the loop over <paramref name="fish"/> (in loop order), whose schools are <paramref name="schools"/>, on the workers of <paramref name="simulator"/>; returns how many of the first fish have taken their step of <paramref name="dt"/> seconds.</summary>
    /// <remarks>A fish of a school not among <paramref name="schools"/> steps in its turn.</remarks>
    public int Run(Dictionary<int, GameAgent>.ValueCollection fish, Dictionary<int, FlockGroup>.ValueCollection schools, RVOSimulator simulator, float dt)
    {
        _run++;
        _dt = dt;
        if (_fish.Length < fish.Count) (_fish, _ahead) = (new GameAgent[Math.Max(fish.Count, 2 * _fish.Length)], new Ahead[Math.Max(fish.Count, 2 * _fish.Length)]);
        fish.CopyTo(_fish, 0);
        _count = fish.Count;
        MakeWorkerRoom(simulator.WorkerCount);
        try
        {
            foreach (FlockGroup school in schools)
            {
                school.ReadySteerPlan(this, _run, simulator);
                _schools.Add(school);
            }
            RunRound(Round.Grids, _schools.Count, simulator);
            RunRound(Round.Sorting, _count, simulator);
            _stepping = 0;
            while (_stepping < _count && (_ahead[_stepping] & Ahead.Step) != 0) _stepping++;
            RunRound(Round.Work, _count, simulator);
            return _stepping;
        }
        finally
        {
            _schools.Clear();
            Array.Clear(_fish, 0, _count);
            Array.Clear(_fishFreeParent);
        }
    }

    private void RunRound(Round round, int count, RVOSimulator simulator)
    {
        _round = round;
        simulator.RunOnWorkers(this, count);
    }

    void IWorkerItems.Run(int item, int worker)
    {
        switch (_round)
        {
            case Round.Grids:
                _schools[item].BuildPlannedIndex();
                break;
            case Round.Sorting:
                _ahead[item] = WhatAhead(_fish[item], worker);
                break;
            case Round.Work:
                GameAgent one = _fish[item];
                if (item < _stepping) one.StepAhead(_dt, _scratch[worker]);
                else if ((_ahead[item] & Ahead.Steering) != 0) one.flock!.PlanSteer(one, _scratch[worker]);
                break;
        }
    }

    private Ahead WhatAhead(GameAgent fish, int worker)
    {
        bool steerPlanned = fish.flock is FlockGroup school && school.PlansSteerOf(fish, this, _run);
        Ahead ahead = steerPlanned ? Ahead.Steering : Ahead.Nothing;
        return fish.CanStepAhead(steerPlanned) && HasNoFishAbove(fish, worker) ? ahead | Ahead.Step : ahead;
    }

    /// <summary>Whether no transform above the fish's own is that of a fish, whose step would write it.</summary>
    private bool HasNoFishAbove(GameAgent fish, int worker)
    {
        Transform? parent = fish.transform.parent;
        if (parent is null || ReferenceEquals(parent, _fishFreeParent[worker])) return true;
        for (Transform? above = parent; above is not null; above = above.parent)
        {
            if (above.GetComponent<GameAgent>() is not null) return false;
        }
        _fishFreeParent[worker] = parent;
        return true;
    }

    private void MakeWorkerRoom(int workers)
    {
        if (_scratch.Length >= workers) return;
        int had = _scratch.Length;
        Array.Resize(ref _scratch, workers);
        Array.Resize(ref _fishFreeParent, workers);
        for (int i = had; i < workers; i++) _scratch[i] = new FlockIndex.QueryScratch();
    }
}
