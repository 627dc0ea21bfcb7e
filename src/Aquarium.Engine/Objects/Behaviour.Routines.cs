using System.Collections;

namespace Aquarium.Engine;

public abstract partial class Behaviour
{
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
}
