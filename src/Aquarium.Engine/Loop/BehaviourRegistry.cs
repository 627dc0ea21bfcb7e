namespace Aquarium.Engine;

/// <summary>The behaviours taking part in each per-frame phase, and those waiting for Start.</summary>
/// <remarks>
/// A behaviour joins the lists of the hooks its type overrides when it is enabled and leaves them when it
/// is disabled. Each phase runs over a snapshot, so joining or leaving during a phase takes effect from
/// the next phase. Main thread only.
/// </remarks>
internal sealed class BehaviourRegistry
{
    private readonly List<Behaviour> _updating = new();
    private readonly List<Behaviour> _fixedUpdating = new();
    private readonly List<Behaviour> _lateUpdating = new();
    private readonly List<Behaviour> _startQueue = new();
    private Behaviour[] _snapshot = new Behaviour[64];

    public void Register(Behaviour behaviour)
    {
        if (behaviour.Overrides(BehaviourHook.Update)) _updating.Add(behaviour);
        if (behaviour.Overrides(BehaviourHook.FixedUpdate)) _fixedUpdating.Add(behaviour);
        if (behaviour.Overrides(BehaviourHook.LateUpdate)) _lateUpdating.Add(behaviour);
    }

    public void Unregister(Behaviour behaviour)
    {
        if (behaviour.Overrides(BehaviourHook.Update)) _updating.Remove(behaviour);
        if (behaviour.Overrides(BehaviourHook.FixedUpdate)) _fixedUpdating.Remove(behaviour);
        if (behaviour.Overrides(BehaviourHook.LateUpdate)) _lateUpdating.Remove(behaviour);
    }

    public void QueueStart(Behaviour behaviour) => _startQueue.Add(behaviour);

    /// <summary>Runs Start for the behaviours queued before this phase began; those queued during it wait for the next frame.</summary>
    public void RunStartPhase()
    {
        int count = _startQueue.Count;
        if (count == 0) return;
        Behaviour[] batch = Snapshot(_startQueue);
        _startQueue.RemoveRange(0, count);
        for (int i = 0; i < count; i++) batch[i].RunStart();
        Array.Clear(batch, 0, count);
    }

    public void RunUpdatePhase()
    {
        int count = _updating.Count;
        Behaviour[] batch = Snapshot(_updating);
        for (int i = 0; i < count; i++) batch[i].RunUpdate();
        Array.Clear(batch, 0, count);
    }

    public void RunFixedUpdatePhase()
    {
        int count = _fixedUpdating.Count;
        Behaviour[] batch = Snapshot(_fixedUpdating);
        for (int i = 0; i < count; i++) batch[i].RunFixedUpdate();
        Array.Clear(batch, 0, count);
    }

    public void RunLateUpdatePhase()
    {
        int count = _lateUpdating.Count;
        Behaviour[] batch = Snapshot(_lateUpdating);
        for (int i = 0; i < count; i++) batch[i].RunLateUpdate();
        Array.Clear(batch, 0, count);
    }

    // Phases never nest (the loop is not reentrant), so one snapshot array serves them all.
    private Behaviour[] Snapshot(List<Behaviour> source)
    {
        if (_snapshot.Length < source.Count) _snapshot = new Behaviour[Math.Max(source.Count, _snapshot.Length * 2)];
        source.CopyTo(_snapshot);
        return _snapshot;
    }
}
