using System.Collections.Concurrent;

namespace Aquarium.Engine;

/// <summary>The behaviours taking part in each per-frame phase, and those waiting for Start.</summary>
/// <remarks>
/// A behaviour is in the list of each per-frame hook its type overrides and has work for
/// (<see cref="Behaviour.HasTickWork"/>) while it is enabled, and in none while disabled. Each phase runs
/// over a snapshot, so joining or leaving during a phase takes effect from the next phase. Main thread
/// only, but for <see cref="RefreshNextFrame"/>.
/// </remarks>
internal sealed class BehaviourRegistry
{
    private readonly List<Behaviour> _updating = new();
    private readonly List<Behaviour> _fixedUpdating = new();
    private readonly List<Behaviour> _lateUpdating = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly ConcurrentQueue<Behaviour> _refreshQueue = new();
    private Behaviour[] _snapshot = new Behaviour[64];

    /// <summary>Puts <paramref name="behaviour"/> in the per-frame lists it belongs to now; called when it is enabled or disabled, and when its work changes.</summary>
    public void Refresh(Behaviour behaviour)
    {
        BehaviourHook wanted = behaviour.isActiveAndEnabled ? behaviour.TickingHooks() : BehaviourHook.None;
        BehaviourHook held = behaviour.PhaseHooks;
        if (wanted == held) return;
        Move(_updating, BehaviourHook.Update);
        Move(_fixedUpdating, BehaviourHook.FixedUpdate);
        Move(_lateUpdating, BehaviourHook.LateUpdate);
        behaviour.PhaseHooks = wanted;

        void Move(List<Behaviour> phase, BehaviourHook hook)
        {
            bool wants = (wanted & hook) != 0;
            if (wants == ((held & hook) != 0)) return;
            if (wants) phase.Add(behaviour);
            else phase.Remove(behaviour);
        }
    }

    /// <summary>Refreshes <paramref name="behaviour"/> at the start of the next frame; any thread.</summary>
    public void RefreshNextFrame(Behaviour behaviour) => _refreshQueue.Enqueue(behaviour);

    public void QueueStart(Behaviour behaviour) => _startQueue.Add(behaviour);

    /// <summary>Applies the work changes other threads reported, then runs Start for the behaviours queued before this phase began; those queued during it wait for the next frame.</summary>
    public void RunStartPhase()
    {
        while (_refreshQueue.TryDequeue(out Behaviour? behaviour)) Refresh(behaviour);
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
