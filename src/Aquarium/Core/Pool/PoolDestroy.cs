using Aquarium.Engine;
using QXFramework.Execute;

namespace QXFramework.Core.ObjectPool.Pool;

/// <summary>Destroys pooled scene objects on the main thread, wherever the pool lets them go.</summary>
/// <remarks>
/// A pool reclaimed without disposal destroys its idle objects on the finalizer thread, and scene objects
/// are main-thread only, so a destroy from another thread waits for the executor's next pump.
/// </remarks>
internal static class PoolDestroy
{
    public static void Destroy(GameObject obj)
    {
        if (EngineLoop.IsMainThread)
            EngineObject.Destroy(obj);
        else
            Executors.RunOnMainThread(() => EngineObject.Destroy(obj), false);
    }
}
