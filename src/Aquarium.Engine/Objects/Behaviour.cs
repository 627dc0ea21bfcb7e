using System.Collections;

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
/// thrown from it is logged through <see cref="Debug.LogException(Exception)"/> without stopping the loop.</para>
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

    /// <summary>Where the behaviour is in its life cycle.</summary>
    internal BehaviourState State => _state;

    #region Hooks

    /// <summary>Called once when the object first becomes active; set up references here.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called each time the behaviour becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called once before the first FixedUpdate or Update, at the start of the frame after the behaviour was first enabled.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called once per frame after the fixed ticks.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called once per fixed tick; <see cref="Time.deltaTime"/> is <see cref="Time.fixedDeltaTime"/> here.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Called once per frame after every Update and the stepped routines.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Called each time the behaviour stops being enabled and active.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called once when the behaviour or its object is destroyed, if it woke.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when the application gains or loses focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>Called when the application is paused or resumed.</summary>
    protected internal virtual void OnApplicationPause(bool pauseStatus) { }

    /// <summary>Called once before the application quits.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called when another collider enters a trigger on this object.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called on every fixed tick while another collider stays inside a trigger on this object.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>Called when another collider leaves a trigger on this object.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Called when this object starts touching another collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>Called on every fixed tick while this object touches another collider.</summary>
    protected internal virtual void OnCollisionStay(Collision collision) { }

    /// <summary>Called when this object stops touching another collider.</summary>
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Called for each camera about to draw this object's renderer.</summary>
    protected internal virtual void OnWillRenderObject() { }

    /// <summary>Called when the immediate-mode interface is drawn.</summary>
    protected internal virtual void OnGUI() { }

    #endregion

    #region Routines

    /// <summary>Starts a stepped routine owned by this behaviour; it runs to its first yield before this returns.</summary>
    /// <remarks>The routine stops when the object is deactivated or the behaviour destroyed. On an inactive object nothing starts and an error is logged.</remarks>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!gameObject.activeInHierarchy || _state == BehaviourState.Destroyed)
        {
            Debug.LogError($"Routine of {GetType().Name} on \"{name}\" not started: the object is inactive; activate it first.");
            return Coroutine.NotStarted(routine);
        }
        return World.Routines.Start(routine, this);
    }

    /// <summary>Stops a routine started by this behaviour; stopping an ended routine does nothing.</summary>
    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this) World.Routines.Stop(routine);
    }

    /// <summary>Stops the routine of this behaviour that runs <paramref name="routine"/>.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is not null) World.Routines.Stop(this, routine);
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllCoroutines() => World.Routines.StopAll(this);

    #endregion
}
