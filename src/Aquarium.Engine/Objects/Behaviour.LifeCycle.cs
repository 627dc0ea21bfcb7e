namespace Aquarium.Engine;

// The transitions of the life cycle. Each guards its own state, so a hook that changes activation,
// enables, disables or destroys from inside another hook gets each call delivered at most once.
public abstract partial class Behaviour
{
    /// <summary>The object became active in the hierarchy (or this was added to an active object).</summary>
    internal void OnObjectActivated()
    {
        if (_state == BehaviourState.Destroyed) return;
        if (_state == BehaviourState.Created)
        {
            _state = BehaviourState.Awake;
            if (Overrides(BehaviourHook.Awake))
            {
                try { Awake(); }
                catch (Exception exception) { Debug.LogException(exception); }
            }
            if (_state == BehaviourState.Destroyed || !gameObject.activeInHierarchy) return;
        }
        if (_enabled) Enable();
    }

    /// <summary>The object stopped being active in the hierarchy.</summary>
    internal void OnObjectDeactivated()
    {
        Disable();
        StopAllCoroutines();
    }

    private void Enable()
    {
        if (_enabledInLoop || _state == BehaviourState.Destroyed) return;
        _enabledInLoop = true;
        World.Behaviours.Refresh(this);
        if (_state == BehaviourState.Awake && !_startQueued)
        {
            _startQueued = true;
            World.Behaviours.QueueStart(this);
        }
        if (Overrides(BehaviourHook.OnEnable))
        {
            try { OnEnable(); }
            catch (Exception exception) { Debug.LogException(exception); }
        }
    }

    private void Disable()
    {
        if (!_enabledInLoop) return;
        _enabledInLoop = false;
        World.Behaviours.Refresh(this);
        if (Overrides(BehaviourHook.OnDisable))
        {
            try { OnDisable(); }
            catch (Exception exception) { Debug.LogException(exception); }
        }
    }

    private protected override void EndLife()
    {
        if (_state == BehaviourState.Destroyed) return;
        Disable();
        StopAllCoroutines();
        bool woke = _state != BehaviourState.Created;
        _state = BehaviourState.Destroyed;
        if (woke && Overrides(BehaviourHook.OnDestroy))
        {
            try { OnDestroy(); }
            catch (Exception exception) { Debug.LogException(exception); }
        }
        MarkDestroyed();
    }

    /// <summary>Runs Start if the behaviour is still waiting for it and enabled; a disabled one is queued again when next enabled.</summary>
    internal void RunStart()
    {
        _startQueued = false;
        if (_state != BehaviourState.Awake || !_enabledInLoop) return;
        _state = BehaviourState.Started;
        if (!Overrides(BehaviourHook.Start)) return;
        try { Start(); }
        catch (Exception exception) { Debug.LogException(exception); }
    }

    /// <summary>True when per-frame hooks may run: started, enabled and active.</summary>
    internal bool CanUpdate => _state == BehaviourState.Started && _enabledInLoop;

    internal void RunUpdate()
    {
        if (!CanUpdate) return;
        try { Update(); }
        catch (Exception exception) { Debug.LogException(exception); }
    }

    internal void RunFixedUpdate()
    {
        if (!CanUpdate) return;
        try { FixedUpdate(); }
        catch (Exception exception) { Debug.LogException(exception); }
    }

    internal void RunLateUpdate()
    {
        if (!CanUpdate) return;
        try { LateUpdate(); }
        catch (Exception exception) { Debug.LogException(exception); }
    }

    /// <summary>Delivers an application message to a woken behaviour on an active object.</summary>
    internal void DeliverApplicationMessage(BehaviourHook hook, bool value)
    {
        if (_state is BehaviourState.Created or BehaviourState.Destroyed || !Overrides(hook)) return;
        try
        {
            switch (hook)
            {
                case BehaviourHook.OnApplicationFocus: OnApplicationFocus(value); break;
                case BehaviourHook.OnApplicationPause: OnApplicationPause(value); break;
                case BehaviourHook.OnApplicationQuit: OnApplicationQuit(); break;
            }
        }
        catch (Exception exception) { Debug.LogException(exception); }
    }
}
