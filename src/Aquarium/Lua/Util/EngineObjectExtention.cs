using Aquarium.Engine;

namespace QXFramework.LuaBridge.Extensions;

/// <summary>Aliveness test of engine objects for scripts, where a destroyed object still has a handle.</summary>
public static class EngineObjectExtention
{
    /// <summary>True when <paramref name="o"/> is absent or already destroyed.</summary>
    public static bool IsNull(this EngineObject? o) => !EngineObject.IsAlive(o);
}
