namespace QXROV;

/// <summary>Work that <see cref="RVOSimulator.RunOnWorkers"/> spreads over the simulator's workers: items numbered from 0, each run once on some worker.</summary>
internal interface IWorkerItems
{
    /// <summary>Runs item <paramref name="item"/> on worker <paramref name="worker"/>, from 0 (the calling thread) to one below <see cref="RVOSimulator.WorkerCount"/>; the same worker never runs two items at once.</summary>
    void Run(int item, int worker);
}
