namespace Aquarium.Engine;

/// <summary>A component with a life cycle and an <see cref="enabled"/> switch; game components derive from it.</summary>
/// <remarks>
/// <para>The life cycle moves forward only: created, awake, started, destroyed.</para>
/// <list type="bullet">
/// <item><see cref="Awake"/> runs once, when the object first becomes active in the hierarchy (even if the
/// behaviour is disabled).</item>
/// <item><see cref="OnEnable"/> and <see cref="OnDisable"/> run each time the behaviour starts or stops
/// taking part in the loop (its switch or its object's activation changes).</item>
/// <item><see cref="Start"/> runs once, at the start of the first frame after the behaviour was first
/// enabled, before its first <see cref="FixedUpdate"/> or <see cref="Update"/>.</item>
/// <item><see cref="OnDestroy"/> runs once when the behaviour or its object is destroyed, if it woke.</item>
/// </list>
/// <para>Every hook runs on the main thread, is called only when the type overrides it, and an exception
/// thrown from it is logged through <see cref="Debug.LogException(Exception)"/> without stopping the loop.
/// A type whose per-frame hooks often have nothing to do can leave their phases meanwhile
/// (<see cref="HasTickWork"/>), so they cost the frame nothing.</para>
/// <para>The hooks are <c>protected internal</c> so engine code (physics, rendering) can deliver them;
/// game code in other assemblies overrides them as <c>protected override</c>.</para>
/// </remarks>
public abstract partial class Behaviour : Component
{
    private readonly BehaviourHook _hooks;
    private BehaviourState _state;
    private bool _enabled = true;
    private bool _enabledInLoop;
    private bool _startQueued;

    /// <summary>Prepares the hook table for the concrete type.</summary>
    protected Behaviour()
    {
        _hooks = BehaviourHooks.For(GetType());
    }

    /// <summary>Whether the behaviour takes part in the loop while its object is active.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_state == BehaviourState.Created || _state == BehaviourState.Destroyed) return;
            if (!gameObject.activeInHierarchy) return;
            if (value) Enable();
            else Disable();
        }
    }

    /// <summary>True after OnEnable and until OnDisable: the behaviour is enabled and its object active.</summary>
    public bool isActiveAndEnabled => _enabledInLoop;

    /// <summary>True when the type overrides <paramref name="hook"/>.</summary>
    internal bool Overrides(BehaviourHook hook) => (_hooks & hook) != 0;

    /// <summary>The per-frame phases the loop holds this behaviour in; main thread only (<see cref="BehaviourRegistry.Refresh"/>).</summary>
    internal BehaviourHook PhaseHooks { get; set; }

    /// <summary>Whether <paramref name="tick"/>'s hook has work now; the loop calls the hook only then. True unless a type says otherwise.</summary>
    /// <remarks>
    /// Asked on the main thread when the behaviour is enabled and after each <see cref="TickWorkChanged"/>,
    /// only for the hooks the type overrides. It must not throw and must not change the behaviour.
    /// </remarks>
    protected virtual bool HasTickWork(FrameTick tick) => true;

    /// <summary>Tells the loop that <see cref="HasTickWork"/> may answer differently now. Any thread.</summary>
    /// <remarks>
    /// On the main thread the loop asks at once: a hook that gains work during its own phase is first called
    /// in the next one, as phases run over a snapshot. From another thread it asks at the start of the next frame.
    /// </remarks>
    protected void TickWorkChanged()
    {
        if (EngineLoop.IsMainThread) World.Behaviours.Refresh(this);
        else World.Behaviours.RefreshNextFrame(this);
    }

    /// <summary>The per-frame hooks the type overrides that have work now.</summary>
    internal BehaviourHook TickingHooks()
    {
        BehaviourHook hooks = BehaviourHook.None;
        if (Overrides(BehaviourHook.Update) && HasTickWork(FrameTick.Update)) hooks |= BehaviourHook.Update;
        if (Overrides(BehaviourHook.FixedUpdate) && HasTickWork(FrameTick.FixedUpdate)) hooks |= BehaviourHook.FixedUpdate;
        if (Overrides(BehaviourHook.LateUpdate) && HasTickWork(FrameTick.LateUpdate)) hooks |= BehaviourHook.LateUpdate;
        return hooks;
    }
}
