using System.Collections;

namespace Aquarium.Engine;

/// <summary>The global scheduler for stepped routines not tied to a behaviour (loading, downloading, preloading).</summary>
/// <remarks>Its routines follow the same rules as those of <see cref="Behaviour.StartCoroutine"/> but stop only when asked or when the world is reset. Main thread only.</remarks>
public static class Coroutines
{
    /// <summary>Starts a routine; it runs to its first yield before this returns.</summary>
    public static Coroutine Start(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Routines.Start(routine, null);
    }

    /// <summary>Stops a routine; stopping an ended one does nothing.</summary>
    public static void Stop(Coroutine? routine)
    {
        if (routine is not null) World.Routines.Stop(routine);
    }
}
