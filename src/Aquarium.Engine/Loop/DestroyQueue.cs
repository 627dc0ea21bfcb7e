namespace Aquarium.Engine;

/// <summary>Destroy requests waiting for the end of a frame, or for a later game time.</summary>
internal sealed class DestroyQueue
{
    private readonly List<(EngineObject Target, double DueTime)> _entries = new();

    /// <summary>Queues <paramref name="target"/> for destruction at the end of the frame once <paramref name="delaySeconds"/> of game time have passed.</summary>
    public void Add(EngineObject target, float delaySeconds)
    {
        double due = delaySeconds > 0f ? Time.timeAsDouble + delaySeconds : double.NegativeInfinity;
        _entries.Add((target, due));
    }

    /// <summary>Destroys every queued object that is due, including those queued by OnDestroy hooks during this pass.</summary>
    public void RunDestroyPhase()
    {
        if (_entries.Count == 0) return;
        double now = Time.timeAsDouble + Time.Tolerance;
        bool destroyedAny = false;
        // Indexing (not foreach) on purpose: OnDestroy may queue more objects, and those are handled in this pass.
        for (int i = 0; i < _entries.Count; i++)
        {
            (EngineObject target, double due) = _entries[i];
            if (due > now && EngineObject.IsAlive(target)) continue;
            _entries[i] = (target, double.NaN);
            destroyedAny = true;
            if (EngineObject.IsAlive(target)) target.DestroyNow();
        }
        if (destroyedAny) _entries.RemoveAll(static entry => double.IsNaN(entry.DueTime));
    }
}
