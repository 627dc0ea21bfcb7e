namespace Aquarium.Engine;

public abstract partial class Behaviour
{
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
}
