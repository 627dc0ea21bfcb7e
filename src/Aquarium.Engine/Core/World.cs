namespace Aquarium.Engine;

/// <summary>The process-wide engine world: the behaviour lists, routines and pending destroys.</summary>
/// <remarks>One world per process, as in any game engine; making an <see cref="EngineLoop"/> resets it. Main thread only.</remarks>
internal static class World
{
    /// <summary>The behaviours taking part in the per-frame phases.</summary>
    public static BehaviourRegistry Behaviours { get; private set; } = new();

    /// <summary>The scheduler of stepped routines.</summary>
    public static RoutineScheduler Routines { get; private set; } = new();

    /// <summary>Objects waiting to be destroyed.</summary>
    public static DestroyQueue DestroyQueue { get; private set; } = new();

    /// <summary>Drops everything: scenes, objects, routines, pending destroys, loaded bundles, the pointer's state and the event system in use; starts the clock on <paramref name="clock"/>.</summary>
    public static void Reset(IClock clock)
    {
        Behaviours = new BehaviourRegistry();
        Routines = new RoutineScheduler();
        DestroyQueue = new DestroyQueue();
        Time.Reset(clock);
        SceneManager.Reset();
        Application.ResetRunState();
        AssetResolver.Reset();
        AssetBundle.UnloadAllAssetBundles(false);
        Input.Reset();
        EventSystem.ForgetCurrent();
    }
}
